using System.Reflection;

namespace Holdout.Content.Debug;

/// <summary>One button of the debug panel: a public parameterless action of the options object.</summary>
public sealed class DebugOptionAction(string label, int sort, MethodInfo method)
{
    public string Label { get; } = label;
    public int Sort { get; } = sort;
    public MethodInfo Method { get; } = method;

    public void Invoke(object options) => Method.Invoke(options, null);
}
