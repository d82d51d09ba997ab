namespace Holdout.Engine;

public enum AnimationCullingMode
{
    AlwaysAnimate,
    /// <summary>Animate only while the object's renderers are on screen (the renderer reports visibility).</summary>
    BasedOnRenderers,
}
