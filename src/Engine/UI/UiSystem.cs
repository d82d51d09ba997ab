using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The world's widget service: the open canvases, the screen size they scale to, the layout groups to
/// arrange, and the flattened draw list that the painter draws and the event system hit-tests. The screen
/// size follows the engine's input (the window) every frame; without input it stays as set (tests) or at the
/// reference size.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Canvas> m_Canvases = new();
    private readonly List<LayoutGroup> m_LayoutGroups = new();
    private readonly List<UiDrawItem> m_DrawList = new();
    private readonly List<Canvas> m_SortedCanvases = new();
    private Vector2 m_ScreenSize = Canvas.DefaultReferenceResolution;
    private int m_PreparedFrame = -1;
    private bool m_LayoutOrderDirty;

    private UiSystem(World world)
    {
        World = world;
    }

    public World World { get; }

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize
    {
        get => m_ScreenSize;
        set
        {
            if (value == m_ScreenSize || value.X <= 0f || value.Y <= 0f) return;
            m_ScreenSize = value;
            RectTransform.InvalidateAll();
        }
    }

    /// <summary>Optional text measurer (the painter installs the real font's); headless worlds estimate.</summary>
    public ITextMeasurer? TextMeasurer { get; set; }

    public int CanvasCount => m_Canvases.Count;
    public Canvas GetCanvas(int index) => m_Canvases[index];

    /// <summary>Widgets in draw order after the last <see cref="Prepare"/>.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => m_DrawList;

    public static UiSystem Get(World world)
    {
        UiSystem? ui = world.GetService<UiSystem>();
        if (ui != null) return ui;
        ui = new UiSystem(world);
        world.SetService(ui);
        world.AddSystem(new ScreenFollower(ui));
        return ui;
    }

    /// <summary>Follows the input's screen size (the window) before each frame's step, once the input exists.</summary>
    private sealed class ScreenFollower(UiSystem ui) : IEngineSystem
    {
        public EnginePhase Phase => EnginePhase.BeforeUpdate;

        public void Step(float deltaTime)
        {
            InputState? input = ui.World.GetService<InputState>();
            if (input != null) ui.ScreenSize = new Vector2(input.ScreenWidth, input.ScreenHeight);
        }
    }

    internal static Vector2 ScreenSizeOf(World world) => world.GetService<UiSystem>()?.m_ScreenSize ?? Canvas.DefaultReferenceResolution;

    /// <summary>
    /// Arranges layout groups and rebuilds the draw list. Queries call it at most once a frame; the painter and
    /// the event system pass <paramref name="force"/> so they see the changes made earlier in the same frame.
    /// </summary>
    public void Prepare(bool force = false)
    {
        int frame = World.Time.FrameCount;
        if (!force && frame == m_PreparedFrame) return;
        m_PreparedFrame = frame;
        PlaceWorldCanvases();
        ArrangeLayoutGroups();
        BuildDrawList();
    }

    /// <summary>The front-most widget under a screen point that takes pointer hits, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Prepare();
        for (int i = m_DrawList.Count - 1; i >= 0; i--)
        {
            UiDrawItem item = m_DrawList[i];
            if (!item.BlocksRaycasts || !item.Graphic.RaycastTarget) continue;
            if (item.Graphic.RectTransform.ContainsScreenPoint(screenPoint)) return item.Graphic;
        }
        return null;
    }

    /// <summary>Whether the front-most hit widget sits under groups that let it be used.</summary>
    public bool RaycastInteractable(Vector2 screenPoint, out Graphic? hit)
    {
        Prepare();
        for (int i = m_DrawList.Count - 1; i >= 0; i--)
        {
            UiDrawItem item = m_DrawList[i];
            if (!item.BlocksRaycasts || !item.Graphic.RaycastTarget) continue;
            if (!item.Graphic.RectTransform.ContainsScreenPoint(screenPoint)) continue;
            hit = item.Graphic;
            return item.Interactable;
        }
        hit = null;
        return false;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!m_Canvases.Contains(canvas)) m_Canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        m_Canvases.Remove(canvas);
    }

    internal void AddLayoutGroup(LayoutGroup group)
    {
        if (m_LayoutGroups.Contains(group)) return;
        m_LayoutGroups.Add(group);
        m_LayoutOrderDirty = true;
    }

    internal void RemoveLayoutGroup(LayoutGroup group) => m_LayoutGroups.Remove(group);

    private void ArrangeLayoutGroups()
    {
        if (m_LayoutOrderDirty)
        {
            // Outer groups first: they size the inner groups, which then place their own children.
            for (int i = 1; i < m_LayoutGroups.Count; i++)
            {
                LayoutGroup g = m_LayoutGroups[i];
                int depth = g.Depth;
                int j = i - 1;
                while (j >= 0 && m_LayoutGroups[j].Depth > depth)
                {
                    m_LayoutGroups[j + 1] = m_LayoutGroups[j];
                    j--;
                }
                m_LayoutGroups[j + 1] = g;
            }
            m_LayoutOrderDirty = false;
        }
        for (int i = 0; i < m_LayoutGroups.Count; i++)
        {
            LayoutGroup g = m_LayoutGroups[i];
            if (g.IsActiveAndEnabled) g.Arrange();
        }
    }

    private void PlaceWorldCanvases()
    {
        Camera? camera = null;
        bool moved = false;
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            Canvas c = m_Canvases[i];
            if (c.RenderMode != CanvasRenderMode.WorldSpace || !c.IsActiveAndEnabled) continue;
            camera ??= Camera.MainOf(World);
            moved |= c.UpdateWorldPlacement(camera, m_ScreenSize);
        }
        // The camera moves every frame without touching any rectangle: re-lay the widgets when it did.
        if (moved) RectTransform.InvalidateAll();
    }

    /// <summary>World-space canvases first, farthest first, then the overlays by sort order.</summary>
    private static bool DrawsBefore(Canvas a, Canvas b)
    {
        bool aWorld = a.RenderMode == CanvasRenderMode.WorldSpace, bWorld = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aWorld != bWorld) return aWorld;
        if (aWorld) return a.WorldDepth > b.WorldDepth;
        return a.SortOrder < b.SortOrder;
    }

    private void BuildDrawList()
    {
        m_DrawList.Clear();
        m_SortedCanvases.Clear();
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            Canvas c = m_Canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot) continue;
            if (c.RenderMode == CanvasRenderMode.WorldSpace && !c.WorldVisible) continue;
            int at = m_SortedCanvases.Count;
            // Stable insertion keeps creation order among equals.
            while (at > 0 && DrawsBefore(c, m_SortedCanvases[at - 1])) at--;
            m_SortedCanvases.Insert(at, c);
        }
        for (int i = 0; i < m_SortedCanvases.Count; i++)
        {
            Canvas c = m_SortedCanvases[i];
            Walk(c.Transform, 1f, true, true, c.SortOrder);
        }
    }

    private void Walk(Transform node, float alpha, bool interactable, bool blocks, int order)
    {
        GameObject go = node.GameObject;
        if (!go.ActiveInHierarchy) return;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is CanvasGroup group && group.IsActiveAndEnabled)
            {
                if (group.IgnoreParentGroups)
                {
                    alpha = group.Alpha;
                    interactable = group.Interactable;
                    blocks = group.BlocksRaycasts;
                }
                else
                {
                    alpha *= group.Alpha;
                    interactable &= group.Interactable;
                    blocks &= group.BlocksRaycasts;
                }
            }
        }
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is Graphic g && g.IsActiveAndEnabled)
                m_DrawList.Add(new UiDrawItem(g, alpha, interactable, blocks, order));
        }
        for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), alpha, interactable, blocks, order);
    }
}
