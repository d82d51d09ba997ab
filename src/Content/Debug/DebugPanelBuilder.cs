using System.Numerics;
using Holdout.Content.Pages;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Debug;

/// <summary>
/// Builds the debug panel on a canvas of its own, above every page: a title, a readout, then each category of
/// the options object with its editable fields and one button per action. Closed until F1 is pressed.
/// </summary>
public static class DebugPanelBuilder
{
    public const int CanvasSortOrder = 1000;

    private const float Width = 960f;
    private const float Margin = 40f;
    private const float TitleHeight = 110f;
    private const float ReadoutHeight = 110f;
    private const float HeaderHeight = 76f;
    private const float RowHeight = 104f;
    private const float RowGap = 14f;
    private const float TopOffset = 150f;

    private static readonly Color Body = Color.FromBytes(16, 20, 28, 240);
    private static readonly Color ActionColor = Color.FromBytes(52, 96, 160);
    private static readonly Color FieldColor = Color.FromBytes(40, 48, 64);
    private static readonly Color HeaderColor = Color.FromBytes(140, 200, 255);

    public static DebugPanel Build(object? options = null, Transform? parent = null)
    {
        options ??= DebugOptions.Current;
        List<DebugOptionCategory> categories = DebugOptionCatalog.Read(options);

        var root = new GameObject("DebugPanel", parent);
        root.AddComponent(new Canvas { SortOrder = CanvasSortOrder });
        var panel = new DebugPanel { m_Options = options };

        RectTransform body = UiKit.Fill(root.Transform, "Body");
        Image box = UiKit.Box(body.Transform, "Box", Body, UiKit.Top, new Vector2(0f, -TopOffset), new Vector2(Width, HeightOf(categories)), corner: 28f);

        float y = -Margin;
        float inner = Width - 2f * Margin;
        UiKit.Text(box.Transform, "Title", "DEBUG OPTIONS  (F1 closes)", 54f, UiKit.TextColor, UiKit.Top, new Vector2(0f, y), new Vector2(inner, TitleHeight - 20f), bold: true);
        y -= TitleHeight;
        panel.m_Readout = UiKit.Text(box.Transform, "Readout", "", 38f, UiKit.Muted, UiKit.Top, new Vector2(0f, y), new Vector2(inner, ReadoutHeight - 10f));
        y -= ReadoutHeight;

        foreach (DebugOptionCategory category in categories)
        {
            UiKit.Text(box.Transform, category.Name, category.Name.ToUpperInvariant(), 42f, HeaderColor, UiKit.Top, new Vector2(0f, y), new Vector2(inner, HeaderHeight - 10f), TextAnchor.MiddleLeft, bold: true);
            y -= HeaderHeight;
            foreach (DebugOptionProperty property in category.Properties)
            {
                AddField(panel, box.Transform, property, y, inner);
                y -= RowHeight + RowGap;
            }
            foreach (DebugOptionAction action in category.Actions)
            {
                AddAction(panel, box.Transform, action, y, inner);
                y -= RowHeight + RowGap;
            }
        }

        panel.m_Body = body.GameObject;
        body.GameObject.SetActive(false);
        return root.AddComponent(panel);
    }

    private static float HeightOf(List<DebugOptionCategory> categories)
    {
        float height = 2f * Margin + TitleHeight + ReadoutHeight;
        foreach (DebugOptionCategory category in categories)
        {
            height += HeaderHeight + (category.Actions.Count + category.Properties.Count) * (RowHeight + RowGap);
        }
        return height;
    }

    private static void AddAction(DebugPanel panel, Transform parent, DebugOptionAction action, float y, float width)
    {
        Image face = UiKit.Box(parent, action.Method.Name, ActionColor, UiKit.Top, new Vector2(0f, y), new Vector2(width, RowHeight), corner: RowHeight * 0.25f);
        Button button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(() => panel.Run(action));
        UiKit.Text(face.Transform, "Caption", action.Label, 44f, UiKit.TextColor, UiKit.Centre, Vector2.Zero, new Vector2(width, RowHeight)).RaycastTarget = false;
    }

    private static void AddField(DebugPanel panel, Transform parent, DebugOptionProperty property, float y, float width)
    {
        RectTransform row = UiKit.Rect(parent, property.Property.Name, UiKit.Top, new Vector2(0f, y), new Vector2(width, RowHeight));
        float labelWidth = width * 0.45f;
        UiKit.Text(row.Transform, "Label", property.Label, 40f, UiKit.TextColor, UiKit.TopLeft, Vector2.Zero, new Vector2(labelWidth, RowHeight), TextAnchor.MiddleLeft);

        float stepWidth = property.IsNumber ? RowHeight : 0f;
        float fieldWidth = width - labelWidth - 2f * stepWidth;
        Image face = UiKit.Box(row.Transform, "Field", FieldColor, UiKit.TopRight, new Vector2(-stepWidth, 0f), new Vector2(fieldWidth, RowHeight), corner: 16f);
        Label value = UiKit.Text(face.Transform, "Value", property.Format(panel.m_Options), 40f, UiKit.TextColor, UiKit.Centre, Vector2.Zero, new Vector2(fieldWidth - 24f, RowHeight));
        value.RaycastTarget = false;
        if (property.IsToggle)
        {
            // A switch: a tap flips it.
            Button flip = face.GameObject.AddComponent<Button>();
            flip.TargetGraphic = face;
            flip.OnClick.AddListener(() => { property.Toggle(panel.m_Options); panel.RefreshFields(); });
            panel.m_Fields.Add((property, value, null));
            return;
        }

        InputField field = face.GameObject.AddComponent<InputField>();
        field.TargetGraphic = face;
        field.TextComponent = value;
        field.SetTextWithoutNotify(property.Format(panel.m_Options));
        field.OnEndEdit.AddListener(text =>
        {
            if (!property.TrySet(panel.m_Options, text)) Engine.Log.Warning("Not a value for " + property.Label + ": " + text);
            panel.RefreshFields();
        });
        if (property.IsNumber)
        {
            AddStep(panel, row.Transform, property, "Less", "-", -1, new Vector2(-stepWidth - fieldWidth, 0f));
            AddStep(panel, row.Transform, property, "More", "+", 1, Vector2.Zero);
        }
        panel.m_Fields.Add((property, value, field));
    }

    private static void AddStep(DebugPanel panel, Transform row, DebugOptionProperty property, string name, string caption, int direction, Vector2 position)
    {
        Image face = UiKit.Box(row, name, ActionColor, UiKit.TopRight, position, new Vector2(RowHeight - 8f, RowHeight), corner: 16f);
        Button button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(() => { property.Step(panel.m_Options, direction); panel.RefreshFields(); });
        UiKit.Text(face.Transform, "Caption", caption, 52f, UiKit.TextColor, UiKit.Centre, Vector2.Zero, new Vector2(RowHeight, RowHeight), bold: true).RaycastTarget = false;
    }
}
