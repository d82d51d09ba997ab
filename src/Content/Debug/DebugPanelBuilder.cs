/*
 * Lays out the debug panel from top to bottom and wires its controls to a DebugPanel component.
 * Build reads the categories once, sizes the box with HeightOf, then walks a y cursor downwards
 * while AddField, AddAction and AddCameraField create the rows. Button and field handlers change
 * the options object and then have the panel refresh, while the typed fields are also listed on
 * the panel so it can update them later. HeightOf repeats the layout's arithmetic in advance, so a
 * change to rows or spacing in one must be made in the other. The component is attached last, when
 * all it relies on is in place.
 */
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
    /// <summary>
    /// Has to stay above the sort order of the page canvases, or they would cover the panel.
    /// </summary>
    public const int CanvasSortOrder = 1000;

    private const float Width = 960f;
    private const float Margin = 40f;
    private const float TitleHeight = 110f;
    private const float ReadoutHeight = 110f;
    private const float HeaderHeight = 76f;
    /// <summary>
    /// With RowGap this makes the vertical step of a row: 104 + 14 = 118. Number fields also use it
    /// as the width set aside for each step button.
    /// </summary>
    private const float RowHeight = 104f;
    private const float RowGap = 14f;
    private const float TopOffset = 150f;

    // Opaque: the game goes on behind the panel, and its text must not show through the rows.
    private static readonly Color Body = Color.FromBytes(16, 20, 28);
    private static readonly Color ActionColor = Color.FromBytes(52, 96, 160);
    private static readonly Color FieldColor = Color.FromBytes(40, 48, 64);
    private static readonly Color HeaderColor = Color.FromBytes(140, 200, 255);

    /// <summary>
    /// Laid out two to a row in this order, so five entries take three rows, with the last one
    /// alone on the left.
    /// </summary>
    private static readonly (cDebugInputFieldCallbacks.eDebugInputField field, string label)[] CameraFields =
    [
        (cDebugInputFieldCallbacks.eDebugInputField.CameraPositionX, "Camera X"),
        (cDebugInputFieldCallbacks.eDebugInputField.CameraPositionY, "Camera Y"),
        (cDebugInputFieldCallbacks.eDebugInputField.CameraPositionZ, "Camera Z"),
        (cDebugInputFieldCallbacks.eDebugInputField.FOV, "FOV"),
        (cDebugInputFieldCallbacks.eDebugInputField.Sensitivity, "Sensitivity"),
    ];

    /// <summary>The panel for <paramref name="options"/>; the game's own options also get the camera and input fields.</summary>
    public static DebugPanel Build(object? options = null, Transform? parent = null)
    {
        options ??= DebugOptions.Current;
        // Options of any other type get only what the catalog finds in them; subclasses of
        // DebugOptions count as the game's own.
        bool cameraFields = options is DebugOptions;
        List<DebugOptionCategory> categories = DebugOptionCatalog.Read(options);

        var root = new GameObject("DebugPanel", parent);
        root.AddComponent(new Canvas { SortOrder = CanvasSortOrder, ScaleMode = CanvasScaleMode.Expand });
        // Created now but not yet attached, because the rows built below register themselves on it
        // and read m_Options from it.
        var panel = new DebugPanel { m_Options = options };

        // Everything visible hangs from this body, which is the object switched on and off; the
        // root with the panel component stays active.
        RectTransform body = UiKit.Fill(root.Transform, "Body");
        // The height must be known before any row exists, hence the separate HeightOf pass.
        Image box = UiKit.Box(body.Transform, "Box", Body, UiKit.Top, new Vector2(0f, -TopOffset), new Vector2(Width, HeightOf(categories, cameraFields)), corner: 28f);

        // Distance from the top of the box, growing more negative as rows are added; each block is
        // placed at y and then moves y down by its own height.
        float y = -Margin;
        // 960 less two margins of 40 leaves 880 for the rows.
        float inner = Width - 2f * Margin;
        UiKit.Text(box.Transform, "Title", "DEBUG OPTIONS  (F1 or Esc closes)", 54f, UiKit.TextColor, UiKit.Top, new Vector2(0f, y), new Vector2(inner, TitleHeight - 20f), bold: true);
        y -= TitleHeight;
        // Starts empty; the panel fills it when opened and while it is open.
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
            // Several actions share a category two to a row, so the whole panel fits a portrait screen.
            bool paired = category.Actions.Count > 1;
            // Two columns share 880 less the gap: (880 - 14) / 2 = 433 each.
            float actionWidth = paired ? (inner - RowGap) * 0.5f : inner;
            for (int i = 0; i < category.Actions.Count; i++)
            {
                // Offsets are from the box's centre line: columns of 433 sit at -223.5 and +223.5,
                // so their outer edges reach -440 and +440, flush with the full-width rows.
                float x = paired ? (i % 2 == 0 ? -1f : 1f) * (actionWidth + RowGap) * 0.5f : 0f;
                AddAction(panel, box.Transform, category.Actions[i], new Vector2(x, y), actionWidth, paired ? 36f : 44f);
                // The cursor moves down only once a row is complete: after a lone action, after
                // the right-hand one, or after the last. Three actions therefore use two rows,
                // just as HeightOf counts them.
                if (!paired || i % 2 == 1 || i == category.Actions.Count - 1) y -= RowHeight + RowGap;
            }
        }

        if (cameraFields)
        {
            UiKit.Text(box.Transform, "CameraAndInput", "CAMERA AND INPUT", 42f, HeaderColor, UiKit.Top, new Vector2(0f, y), new Vector2(inner, HeaderHeight - 10f), TextAnchor.MiddleLeft, bold: true);
            y -= HeaderHeight;
            float half = (inner - RowGap) * 0.5f;
            for (int i = 0; i < CameraFields.Length; i++)
            {
                float x = (i % 2 == 0 ? -1f : 1f) * (half + RowGap) * 0.5f;
                AddCameraField(panel, box.Transform, CameraFields[i], new Vector2(x, y), half);
                // Same rule as for paired actions; with five fields the cursor moves after indices
                // 1, 3 and 4.
                if (i % 2 == 1 || i == CameraFields.Length - 1) y -= RowHeight + RowGap;
            }
        }

        panel.m_Body = body.GameObject;
        // Hides only the body: the panel component on the root must keep updating to notice the
        // toggle key.
        body.GameObject.SetActive(false);
        // Added last so that its lifecycle methods find m_Options and m_Body set; Awake subscribes
        // to the options and IsOpen reads the body.
        return root.AddComponent(panel);
    }

    /// <summary>
    /// Mirrors the cursor steps in Build. One category with two properties and three actions gives
    /// 300 for margins, title and readout, plus 76 + (2 + 2) * 118 = 548; the camera block adds 76
    /// + 3 * 118 = 430, for 1278 in all.
    /// </summary>
    private static float HeightOf(List<DebugOptionCategory> categories, bool cameraFields)
    {
        float height = 2f * Margin + TitleHeight + ReadoutHeight;
        foreach (DebugOptionCategory category in categories)
        {
            // Pairs round up, so three actions need (3 + 1) / 2 = 2 rows; a single action takes
            // one row and none takes zero.
            int actionRows = category.Actions.Count > 1 ? (category.Actions.Count + 1) / 2 : category.Actions.Count;
            height += HeaderHeight + (actionRows + category.Properties.Count) * (RowHeight + RowGap);
        }
        if (cameraFields) height += HeaderHeight + (CameraFields.Length + 1) / 2 * (RowHeight + RowGap);
        return height;
    }

    private static void AddAction(DebugPanel panel, Transform parent, DebugOptionAction action, Vector2 position, float width, float fontSize)
    {
        Image face = UiKit.Box(parent, action.Method.Name, ActionColor, UiKit.Top, position, new Vector2(width, RowHeight), corner: RowHeight * 0.25f);
        Button button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Goes through the panel rather than invoking directly, so the fields are refreshed after
        // an action that changed some of them.
        button.OnClick.AddListener(() => panel.Run(action));
        // The caption covers the whole face, so it must not catch the tap meant for the button
        // below it.
        UiKit.Text(face.Transform, "Caption", action.Label, fontSize, UiKit.TextColor, UiKit.Centre, Vector2.Zero, new Vector2(width, RowHeight)).RaycastTarget = false;
    }

    /// <summary>A typed value for the live camera or the aiming; the placeholder shows what is in force.</summary>
    private static void AddCameraField(DebugPanel panel, Transform parent, (cDebugInputFieldCallbacks.eDebugInputField field, string label) setup,
        Vector2 position, float width)
    {
        RectTransform cell = UiKit.Rect(parent, setup.field.ToString(), UiKit.Top, position, new Vector2(width, RowHeight));
        float labelWidth = width * 0.48f;
        UiKit.Text(cell.Transform, "Label", setup.label, 36f, UiKit.TextColor, UiKit.TopLeft, Vector2.Zero, new Vector2(labelWidth, RowHeight), TextAnchor.MiddleLeft);
        float fieldWidth = width - labelWidth;
        Image face = UiKit.Box(cell.Transform, "Field", FieldColor, UiKit.TopRight, Vector2.Zero, new Vector2(fieldWidth, RowHeight), corner: 16f);
        // Shows the nothing-to-edit text until the panel's RefreshInputFields asks the callbacks
        // for the live value, which happens on opening and when the active camera type changes.
        Label placeholder = UiKit.Text(face.Transform, "Placeholder", cDebugInputFieldCallbacks.NOTHING_TO_EDIT, 38f, UiKit.Muted, UiKit.Centre, Vector2.Zero, new Vector2(fieldWidth - 20f, RowHeight));
        placeholder.RaycastTarget = false;
        Label text = UiKit.Text(face.Transform, "Value", "", 38f, UiKit.TextColor, UiKit.Centre, Vector2.Zero, new Vector2(fieldWidth - 20f, RowHeight));
        text.RaycastTarget = false;

        InputField input = face.GameObject.AddComponent<InputField>();
        input.TargetGraphic = face;
        input.TextComponent = text;
        input.Placeholder = placeholder;
        input.CharacterLimit = 12;
        // Shares the placeholder label with the input field, so the callbacks can write the
        // current value where the empty field displays it.
        cDebugInputFieldCallbacks callbacks = face.GameObject.AddComponent(new cDebugInputFieldCallbacks { m_DebugInputField = setup.field, m_PlaceholderText = placeholder });
        input.OnEndEdit.AddListener(value =>
        {
            // The value is handed over before the field is cleared; clearing without notification
            // keeps the reset from being treated as another edit.
            callbacks.ValueEntered(value);
            // Back to the placeholder, which now shows the value in force.
            input.SetTextWithoutNotify("");
        });
        // Without this registration the panel would not refresh the placeholder when it opens or
        // the camera changes.
        panel.m_InputFields.Add(callbacks);
    }

    private static void AddField(DebugPanel panel, Transform parent, DebugOptionProperty property, float y, float width)
    {
        RectTransform row = UiKit.Rect(parent, property.Property.Name, UiKit.Top, new Vector2(0f, y), new Vector2(width, RowHeight));
        float labelWidth = width * 0.45f;
        UiKit.Text(row.Transform, "Label", property.Label, 40f, UiKit.TextColor, UiKit.TopLeft, Vector2.Zero, new Vector2(labelWidth, RowHeight), TextAnchor.MiddleLeft);

        // Only numbers give up space for step buttons. In a row of 880 the label takes 396,
        // leaving a number field 880 - 396 - 208 = 276, while text and toggles get the full 484.
        float stepWidth = property.IsNumber ? RowHeight : 0f;
        float fieldWidth = width - labelWidth - 2f * stepWidth;
        // Placed from the row's right edge and shifted left by one step width, which leaves the
        // corner free for the plus button.
        Image face = UiKit.Box(row.Transform, "Field", FieldColor, UiKit.TopRight, new Vector2(-stepWidth, 0f), new Vector2(fieldWidth, RowHeight), corner: 16f);
        Label value = UiKit.Text(face.Transform, "Value", property.Format(panel.m_Options), 40f, UiKit.TextColor, UiKit.Centre, Vector2.Zero, new Vector2(fieldWidth - 24f, RowHeight));
        value.RaycastTarget = false;
        if (property.IsToggle)
        {
            // A switch: a tap flips it.
            Button flip = face.GameObject.AddComponent<Button>();
            flip.TargetGraphic = face;
            flip.OnClick.AddListener(() => { property.Toggle(panel.m_Options); panel.RefreshFields(); });
            // The null field tells RefreshFields to write straight to the label; a toggle has no
            // text being typed that a refresh could overwrite.
            panel.m_Fields.Add((property, value, null));
            return;
        }

        InputField field = face.GameObject.AddComponent<InputField>();
        field.TargetGraphic = face;
        field.TextComponent = value;
        // Loads the starting value silently, so building the panel does not set off edit handlers.
        field.SetTextWithoutNotify(property.Format(panel.m_Options));
        field.OnEndEdit.AddListener(text =>
        {
            // Rejected text changes nothing in the options. The refresh that follows runs either
            // way: it puts the old value back after a bad entry and shows the clamped one after a
            // number outside the range.
            if (!property.TrySet(panel.m_Options, text)) Engine.Log.Warning("Not a value for " + property.Label + ": " + text);
            panel.RefreshFields();
        });
        if (property.IsNumber)
        {
            // The minus button sits left of the field, at -104 - 276 = -380 from the row's right
            // edge; the plus button sits at the edge itself.
            AddStep(panel, row.Transform, property, "Less", "-", -1, new Vector2(-stepWidth - fieldWidth, 0f));
            AddStep(panel, row.Transform, property, "More", "+", 1, Vector2.Zero);
        }
        // Lists the field for later refreshes, which leave it alone while it has focus so that
        // half-typed text survives.
        panel.m_Fields.Add((property, value, field));
    }

    /// <summary>
    /// Direction is -1 or 1 and is multiplied by the property's increment; clamping happens in the
    /// property, so a press at the limit leaves the value there.
    /// </summary>
    private static void AddStep(DebugPanel panel, Transform row, DebugOptionProperty property, string name, string caption, int direction, Vector2 position)
    {
        // Eight narrower than the reserved step width, which leaves a small gap beside the button.
        Image face = UiKit.Box(row, name, ActionColor, UiKit.TopRight, position, new Vector2(RowHeight - 8f, RowHeight), corner: 16f);
        Button button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(() => { property.Step(panel.m_Options, direction); panel.RefreshFields(); });
        UiKit.Text(face.Transform, "Caption", caption, 52f, UiKit.TextColor, UiKit.Centre, Vector2.Zero, new Vector2(RowHeight, RowHeight), bold: true).RaycastTarget = false;
    }
}
