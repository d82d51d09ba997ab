using System.Globalization;
using System.Reflection;

namespace Holdout.Content.Debug;

/// <summary>
/// One editable field of the debug panel: a public read-write property of the options object. Numbers keep
/// to their range and step by their increment; text that does not parse leaves the value as it was.
/// </summary>
public sealed class DebugOptionProperty(string label, int sort, PropertyInfo property, double increment, double min, double max)
{
    public string Label { get; } = label;
    public int Sort { get; } = sort;
    public PropertyInfo Property { get; } = property;
    public double Increment { get; } = increment;
    public double Min { get; } = min;
    public double Max { get; } = max;

    public Type Type => Property.PropertyType;
    public bool IsNumber => Type == typeof(int) || Type == typeof(float) || Type == typeof(double);
    public bool IsToggle => Type == typeof(bool);

    public object? Get(object options) => Property.GetValue(options);

    public string Format(object options) => Get(options) switch
    {
        null => "",
        IFormattable value => value.ToString(null, CultureInfo.InvariantCulture),
        object value => value.ToString() ?? "",
    };

    /// <summary>Sets the value from typed text; false (and no change) when the text is not a value of the field's type.</summary>
    public bool TrySet(object options, string text)
    {
        if (Type == typeof(string))
        {
            Property.SetValue(options, text);
            return true;
        }
        if (IsToggle)
        {
            if (!bool.TryParse(text, out bool flag)) return false;
            Property.SetValue(options, flag);
            return true;
        }
        if (!IsNumber || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number)) return false;
        SetNumber(options, number);
        return true;
    }

    /// <summary>One press of − (−1) or + (+1).</summary>
    public void Step(object options, int direction)
    {
        if (!IsNumber) return;
        SetNumber(options, Convert.ToDouble(Get(options), CultureInfo.InvariantCulture) + direction * Increment);
    }

    public void Toggle(object options)
    {
        if (IsToggle) Property.SetValue(options, !(bool)Get(options)!);
    }

    private void SetNumber(object options, double number)
    {
        number = Math.Clamp(number, Min, Max);
        if (Type == typeof(int)) Property.SetValue(options, (int)Math.Round(Math.Clamp(number, int.MinValue, int.MaxValue)));
        else if (Type == typeof(float)) Property.SetValue(options, (float)number);
        else Property.SetValue(options, number);
    }
}
