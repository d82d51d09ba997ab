namespace Holdout.Game;

public partial class DebugOptions
{
    /// <summary>A change of one option: the options object and the name of the property that changed.</summary>
    public delegate void PropertyChangedHandler(object sender, string propertyName);
}
