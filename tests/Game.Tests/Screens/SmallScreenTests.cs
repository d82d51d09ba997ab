/*
 * Checks three small UI components, each on a game object built by hand in a fresh headless world:
 * the version label, the player-name field and the helper that switches a layout group off.
 * Components that need their settings on waking are added to an inactive object, which is then
 * switched on; the others get frames to start in.
 */
using Holdout.Content;
using Holdout.Engine;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests.Screens;

/// <summary>The version label, the player-name field and the layout group that switches itself off.</summary>
public sealed class SmallScreenTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Theory]
    [InlineData(true, true, "42\n", "v1.4.2 [42]")]
    [InlineData(true, false, "42", "v1.4.2")]
    [InlineData(false, true, " 7 ", " [7]")]
    [InlineData(false, false, "7", "")]
    [InlineData(true, true, "nightly", "v1.4.2 [0]")]
    public void The_version_label_shows_the_version_and_the_build_number_as_asked(bool version, bool build, string resource, string expected)
    {
        var go = new GameObject("Version");
        // Inactive while the parts are added, so the label component is there when the version
        // component wakes and writes to it.
        go.SetActive(false);
        go.AddComponent(new Label { Text = "placeholder" });
        go.AddComponent(new cVersionNumber { m_ShowVersionNumber = version, m_ShowBuildNumber = build, m_VersionString = "1.4.2", m_BuildNumberResource = resource });
        go.SetActive(true);
        // White space round the number is dropped, so "42\n" shows as [42]. Text that is no number
        // shows as [0], and the space before the bracket stays even with the version hidden.
        Assert.Equal(expected, go.GetComponent<Label>()!.Text);
        Assert.Equal(resource == "nightly", m_World.Log.Contains(LogLevel.Warning, "build number"));
    }

    [Fact]
    public void The_built_in_build_number_resource_is_a_whole_number()
    {
        Assert.True(Invariant.TryParse(TextResources.Read(TextResources.BuildNumber)?.Trim(), out int build));
        Assert.True(build > 0);
    }

    /// <summary>
    /// Gives back a field whose name component has started. A stored name must be in the prefs
    /// before this is called, since the field is filled from it.
    /// </summary>
    private InputField NameField()
    {
        var go = new GameObject("Name");
        InputField field = go.AddComponent<InputField>();
        go.AddComponent<cPlayerNameInput>();
        // One frame lets the name component start, fill the field and follow its changes.
        m_World.Host.Step(Frame);
        return field;
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("   ", "Kim")]
    [InlineData("", "Kim")]
    [InlineData(" Jo ", " Jo ")]
    public void A_name_is_stored_on_every_change_unless_it_is_blank(string typed, string stored)
    {
        Prefs.SetString(cSaveDataManager.PREFS_PLAYER_NAME, "Kim");
        InputField field = NameField();
        Assert.Equal("Kim", field.Text);
        field.Text = typed;
        // Blank input leaves "Kim" in place, while " Jo " is kept with its spaces: blankness is
        // tested, but the name is not trimmed.
        Assert.Equal(stored, Prefs.GetString(cSaveDataManager.PREFS_PLAYER_NAME));
    }

    [Fact]
    public void Without_a_stored_name_the_field_starts_empty_and_each_keystroke_is_kept()
    {
        InputField field = NameField();
        Assert.Equal("", field.Text);
        field.Text = "A";
        Assert.Equal("A", Prefs.GetString(cSaveDataManager.PREFS_PLAYER_NAME));
        field.Text = "Al";
        Assert.Equal("Al", Prefs.GetString(cSaveDataManager.PREFS_PLAYER_NAME));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_layout_group_is_switched_off_a_tenth_of_a_second_after_it_shows_unless_hidden_first(bool hideEarly, bool groupStaysOn)
    {
        var go = new GameObject("Rows");
        go.AddComponent<RectTransform>();
        VerticalLayoutGroup group = go.AddComponent<VerticalLayoutGroup>();
        cLayoutGroupDelayedDisable disable = go.AddComponent<cLayoutGroupDelayedDisable>();
        // Three frames are 0.05 s, short of the tenth of a second, so hiding now comes before the
        // switch-off.
        m_World.Host.RunFrames(3, Frame);
        if (hideEarly) go.SetActive(false);
        // Twelve more frames bring the total to 0.25 s, well past the delay if the object is still
        // shown.
        m_World.Host.RunFrames(12, Frame);

        Assert.Equal(groupStaysOn, group.Enabled);
        // The helper goes off together with the group it switches, or stays on with it.
        Assert.Equal(groupStaysOn, disable.Enabled);
    }
}
