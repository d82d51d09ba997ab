using Holdout.Engine;

namespace Holdout.Game;

/// <summary>The version label: "v" and the application's version, then the build number in brackets, as authored.</summary>
public class cVersionNumber : Component
{
    public bool m_ShowVersionNumber = true;
    public bool m_ShowBuildNumber = true;

    /// <summary>The application's version string.</summary>
    public string m_VersionString = "";

    /// <summary>The content of the text resource "BuildNumber"; null when the build carries none.</summary>
    public string? m_BuildNumberResource;

    protected override void Awake()
    {
        Label? label = GetComponent<Label>();
        if (label != null) label.Text = Compose();
    }

    public string Compose()
    {
        string text = "";
        if (m_ShowVersionNumber) text = "v" + m_VersionString;
        if (m_ShowBuildNumber) text += " [" + BuildNumber() + "]";
        return text;
    }

    private int BuildNumber()
    {
        if (Invariant.TryParse(m_BuildNumberResource?.Trim(), out int build)) return build;
        Log.Warning("The build number resource does not hold a whole number; the build shows as 0.", this);
        return 0;
    }
}
