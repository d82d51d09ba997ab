/*
 * Turns an options object into the list of categories from which the debug panel is laid out. Read
 * gathers members by reflection, puts them in declaration order, files each under its category as
 * an action or a property, and finally sorts both lists of each category by priority. The order of
 * those steps matters: filing in declaration order fixes the category order and supplies the
 * tie-break for equal priorities. Nothing is cached, so each call reflects afresh, and the results
 * hold member handles rather than current values.
 */
using System.ComponentModel;
using System.Reflection;
using System.Text;
using Holdout.Game;

namespace Holdout.Content.Debug;

/// <summary>
/// Reads what an options object offers the debug panel: its public parameterless void methods (actions) and
/// its public read-write properties of a plain type, grouped by category. Categories come in the order of their
/// first member; inside one, members by their sort priority, then as declared.
/// </summary>
public static class DebugOptionCatalog
{
    public const string DefaultCategory = "Default";
    /// <summary>
    /// Step size for the panel's plus and minus buttons when a property carries no increment
    /// attribute.
    /// </summary>
    public const double DefaultIncrement = 1.0;

    public static List<DebugOptionCategory> Read(object options)
    {
        var members = new List<MemberInfo>();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        // Climbs from the runtime type to its bases and stops before object, whose methods are no
        // options. DeclaredOnly limits each pass to what that type itself declares, so inherited
        // members are collected when the loop reaches their base.
        for (Type? type = options.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (MethodInfo method in type.GetMethods(flags))
            {
                if (IsAction(method)) members.Add(method);
            }
            foreach (PropertyInfo property in type.GetProperties(flags))
            {
                if (IsField(property)) members.Add(property);
            }
        }
        // Methods and properties sit in separate metadata tables; a property's getter places it among the methods.
        members.Sort((a, b) => DeclarationOrder(a).CompareTo(DeclarationOrder(b)));

        var categories = new List<DebugOptionCategory>();
        foreach (MemberInfo member in members)
        {
            DebugOptionCategory category = CategoryOf(categories, member.GetCustomAttribute<CategoryAttribute>()?.Category ?? DefaultCategory);
            string label = member.GetCustomAttribute<System.ComponentModel.DisplayNameAttribute>()?.DisplayName ?? Words(member.Name);
            // Unmarked members count as 0, so a negative priority moves a member ahead of them and
            // a positive one behind.
            int sort = member.GetCustomAttribute<DebugOptions.SortAttribute>()?.Priority ?? 0;
            if (member is MethodInfo method)
            {
                category.Actions.Add(new DebugOptionAction(label, sort, method));
            }
            else
            {
                var property = (PropertyInfo)member;
                double increment = property.GetCustomAttribute<DebugOptions.IncrementAttribute>()?.Increment ?? DefaultIncrement;
                DebugOptions.NumberRangeAttribute? range = property.GetCustomAttribute<DebugOptions.NumberRangeAttribute>();
                // Without a range the limits span all of double, so clamping leaves any finite
                // number as it is; int properties are still held to the int range when set.
                category.Properties.Add(new DebugOptionProperty(label, sort, property, increment, range?.Min ?? double.MinValue, range?.Max ?? double.MaxValue));
            }
        }
        // A stable sort: equal priorities keep the declaration order.
        foreach (DebugOptionCategory category in categories)
        {
            // Actions and properties are sorted apart, so a priority only ranks a member against
            // its own kind within the category.
            StableSort(category.Actions, a => a.Sort);
            StableSort(category.Properties, p => p.Sort);
        }
        return categories;
    }

    /// <summary>"ShowPopup24Hours" reads as "Show Popup 24 Hours".</summary>
    public static string Words(string name)
    {
        var text = new StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            // A space goes before a capital that follows a non-capital and before a digit that
            // follows a non-digit. In "Popup24Hours" that splits at 2 and H but not at 4, while a
            // run of capitals stays whole: "FPSLimit" is left unchanged. The i > 0 test guards the
            // look back.
            if (i > 0 && (char.IsUpper(c) && !char.IsUpper(name[i - 1]) || char.IsDigit(c) && !char.IsDigit(name[i - 1]))) text.Append(' ');
            text.Append(c);
        }
        return text.ToString();
    }

    /// <summary>
    /// A property's own token has a different table prefix (0x17) from a method's (0x06), so
    /// comparing them directly would put all properties last. The getter's token is a method token
    /// and compares fairly.
    /// </summary>
    private static int DeclarationOrder(MemberInfo member) =>
        member is PropertyInfo property ? property.GetMethod!.MetadataToken : member.MetadataToken;

    /// <summary>
    /// DebugOptionAction invokes with no arguments and no type arguments, so methods with
    /// parameters and open generic ones could not be run.
    /// </summary>
    private static bool IsAction(MethodInfo method) =>
        !method.IsSpecialName && !method.IsGenericMethodDefinition && method.ReturnType == typeof(void) && method.GetParameters().Length == 0;

    /// <summary>
    /// CanWrite is also true for a private setter; GetSetMethod() returns null for one, which keeps
    /// such properties out. Indexers are dropped because values are read and written without an
    /// index.
    /// </summary>
    private static bool IsField(PropertyInfo property) =>
        property.CanRead && property.CanWrite && property.GetIndexParameters().Length == 0
        && property.GetSetMethod() != null && IsPlain(property.PropertyType);

    /// <summary>
    /// Must stay in step with DebugOptionProperty.TrySet, which parses exactly these types; a type
    /// added only here would get a field that rejects all input.
    /// </summary>
    private static bool IsPlain(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(bool) || type == typeof(string);

    /// <summary>
    /// Finds a category by exact, case-sensitive name, or appends a new one; appending is what
    /// keeps categories in the order of their first member.
    /// </summary>
    private static DebugOptionCategory CategoryOf(List<DebugOptionCategory> categories, string name)
    {
        foreach (DebugOptionCategory category in categories)
        {
            if (category.Name == name) return category;
        }
        var added = new DebugOptionCategory(name);
        categories.Add(added);
        return added;
    }

    /// <summary>
    /// List.Sort does not keep equal items in order, so the original index breaks ties: keys 5, 0,
    /// 5, 0 come out as items 1, 3, 0, 2. The result is written back into the same list, since the
    /// category exposes its lists without setters.
    /// </summary>
    private static void StableSort<T>(List<T> items, Func<T, int> key)
    {
        var order = new List<(int key, int index, T item)>(items.Count);
        for (int i = 0; i < items.Count; i++) order.Add((key(items[i]), i, items[i]));
        order.Sort((a, b) => a.key != b.key ? a.key.CompareTo(b.key) : a.index.CompareTo(b.index));
        for (int i = 0; i < order.Count; i++) items[i] = order[i].item;
    }
}
