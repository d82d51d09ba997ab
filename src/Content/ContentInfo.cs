namespace Holdout.Content;

/// <summary>Where the authored data files live at run time.</summary>
public static class ContentInfo
{
    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "data");
}
