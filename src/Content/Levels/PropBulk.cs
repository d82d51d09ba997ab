using Holdout.Engine;

namespace Holdout.Content.Levels;

/// <summary>
/// Puts the room a baked kit's parts take up where its object stands, for as long as the object is on: a stage's
/// scenery, an end piece, a watch tower standing or fallen. The cameras ask <see cref="PropBulks"/> about them all.
/// </summary>
public sealed class PropBulk : Component
{
    public PropBulk(PropShapes shapes)
    {
        Shapes = shapes;
    }

    public PropShapes Shapes { get; }

    protected override void OnEnable() => PropBulks.Of(GameObject.World).Add(this);

    protected override void OnDisable() => PropBulks.Of(GameObject.World).Remove(this);
}
