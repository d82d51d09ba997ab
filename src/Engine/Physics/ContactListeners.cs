namespace Holdout.Engine;

/// <summary>
/// Which contact callbacks an object's components really implement, as a mask of <see cref="PhysicsEventKind"/>
/// bits. A handler interface gives every callback an empty body, so a component that only wants its enters (an
/// enemy meeting the ground) would otherwise be called with a stay at every step for as long as it stands.
/// Worked out once per component type.
/// </summary>
internal static class ContactListeners
{
    public static int Bit(PhysicsEventKind kind) => 1 << (int)kind;

    /// <summary>The callbacks some component of <paramref name="go"/> implements (destroyed ones may still count).</summary>
    public static int Of(GameObject? go)
    {
        if (go == null) return 0;
        int mask = 0;
        for (int i = 0; i < go.ComponentCount; i++) mask |= go.GetComponentAt(i).Info.ContactCallbacks;
        return mask;
    }

    /// <summary>The mask for a component type, worked out once with the rest of its <see cref="ComponentInfo"/>.</summary>
    public static int ForType(Type type) =>
        Implemented(type, typeof(ITriggerHandler), PhysicsEventKind.TriggerEnter) |
        Implemented(type, typeof(ICollisionHandler), PhysicsEventKind.CollisionEnter);

    /// <summary>The handler's enter, stay and exit that <paramref name="type"/> gives a body of its own (or inherits one for).</summary>
    private static int Implemented(Type type, Type handler, PhysicsEventKind enter)
    {
        if (!handler.IsAssignableFrom(type)) return 0;
        System.Reflection.InterfaceMapping map = type.GetInterfaceMap(handler);
        int mask = 0;
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            // A callback left to the interface's empty body maps onto the interface's own method.
            if (map.TargetMethods[i].DeclaringType == handler) continue;
            string name = map.InterfaceMethods[i].Name;
            int offset = name.EndsWith("Enter", StringComparison.Ordinal) ? 0 : name.EndsWith("Stay", StringComparison.Ordinal) ? 1 : 2;
            mask |= 1 << ((int)enter + offset);
        }
        return mask;
    }
}
