using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Routes pointers to widgets. Each frame, before the game's own steps, it reads the world's
/// <see cref="IPointerFeed"/>: a press goes to the nearest <see cref="IPointerReceiver"/> at or above the
/// front-most widget hit, drags follow it, and a release over the same receiver clicks. It answers the
/// pointer-over-widget test the game uses to keep taps on buttons out of its own input.
/// Full-screen overlays that must not swallow taps set <see cref="Graphic.RaycastTarget"/> to false.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : Component
{
    private const int MaxPointers = 10;

    private readonly int[] m_PressIds = new int[MaxPointers];
    private readonly IPointerReceiver?[] m_PressTargets = new IPointerReceiver?[MaxPointers];
    private InputField? m_Focused;

    /// <summary>When set, the back key presses the front-most visible button that responds to it.</summary>
    public bool RouteBackKeyToButtons { get; set; }

    /// <summary>The feed read this frame: this one if set, else the world's installed feed, else the engine's input.</summary>
    public IPointerFeed? Feed { get; set; }

    public InputField? FocusedField => m_Focused;

    /// <summary>The enabled event system of a world, if any.</summary>
    public static EventSystem? Current(World world) => world.GetService<EventSystem>();

    /// <summary>Whether the pointer with this id (the mouse is -1) is over a widget that takes hits.</summary>
    public bool IsPointerOverWidget(int pointerId)
    {
        IPointerFeed feed = ActiveFeed;
        for (int i = 0; i < feed.PointerCount; i++)
        {
            PointerSample p = feed.GetPointer(i);
            if (p.Id == pointerId) return IsOverWidget(p.Position);
        }
        return false;
    }

    /// <summary>Whether any current pointer is over a widget that takes hits.</summary>
    public bool IsAnyPointerOverWidget()
    {
        IPointerFeed feed = ActiveFeed;
        for (int i = 0; i < feed.PointerCount; i++)
        {
            if (IsOverWidget(feed.GetPointer(i).Position)) return true;
        }
        return false;
    }

    public bool IsOverWidget(Vector2 screenPoint) => UiSystem.Get(GameObject.World).Raycast(screenPoint) != null;

    /// <summary>Presses the front-most active, interactable button that responds to the back key; false if none.</summary>
    public bool PressBackKey()
    {
        UiSystem ui = UiSystem.Get(GameObject.World);
        ui.Prepare();
        IReadOnlyList<UiDrawItem> items = ui.DrawList;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            UiDrawItem item = items[i];
            if (!item.Interactable) continue;
            Button? b = item.Graphic.GetComponent<Button>();
            if (b != null && b.RespondsToBackKey && b.Press()) return true;
        }
        return false;
    }

    internal void SetFocus(InputField? field)
    {
        if (m_Focused == field) return;
        InputField? old = m_Focused;
        m_Focused = field;
        if (old != null && old.IsFocused) old.EndEdit();
    }

    private IPointerFeed? m_InputFeed;

    private IPointerFeed ActiveFeed => Feed ?? GameObject.World.GetService<IPointerFeed>() ?? (m_InputFeed ??= new InputPointerFeed(GameObject.World));

    protected override void OnEnable() => GameObject.World.SetService(this);

    protected override void OnDisable()
    {
        if (GameObject.World.GetService<EventSystem>() == this) GameObject.World.SetService<EventSystem>(null!);
        for (int i = 0; i < MaxPointers; i++) m_PressTargets[i] = null;
        if (m_Focused != null) InputState.Of(GameObject.World).TextEntryActive = false;
    }

    protected internal override void Update()
    {
        IPointerFeed feed = ActiveFeed;
        UiSystem ui = UiSystem.Get(GameObject.World);
        ui.Prepare(force: true);

        for (int i = 0; i < feed.PointerCount; i++)
        {
            PointerSample p = feed.GetPointer(i);
            switch (p.Phase)
            {
                case PointerPhase.Began:
                    Press(ui, p);
                    break;
                case PointerPhase.Moved:
                    Drag(p);
                    break;
                case PointerPhase.Ended:
                case PointerPhase.Canceled:
                    Release(ui, p);
                    break;
            }
        }

        if (m_Focused != null)
        {
            if (m_Focused.IsAlive && m_Focused.IsActiveAndEnabled) m_Focused.ApplyTyping(feed);
            else m_Focused = null;
        }
        // While a field is being typed into, letters and Space are text, not aim and fire.
        InputState.Of(GameObject.World).TextEntryActive = m_Focused != null;
        if (RouteBackKeyToButtons && feed.BackPressed) PressBackKey();
    }

    private void Press(UiSystem ui, PointerSample p)
    {
        bool usable = ui.RaycastInteractable(p.Position, out Graphic? hit);
        IPointerReceiver? target = usable && hit != null ? FindReceiver(hit.Transform) : null;
        if (m_Focused != null && target != m_Focused) m_Focused.EndEdit();
        if (target == null) return;
        int slot = FreeSlot(p.Id);
        if (slot < 0) return;
        m_PressIds[slot] = p.Id;
        m_PressTargets[slot] = target;
        target.OnPointerDown(p.Position);
    }

    private void Drag(PointerSample p)
    {
        int slot = SlotOf(p.Id);
        if (slot >= 0) m_PressTargets[slot]!.OnPointerDrag(p.Position);
    }

    private void Release(UiSystem ui, PointerSample p)
    {
        int slot = SlotOf(p.Id);
        if (slot < 0) return;
        IPointerReceiver target = m_PressTargets[slot]!;
        m_PressTargets[slot] = null;
        bool usable = ui.RaycastInteractable(p.Position, out Graphic? hit);
        bool over = usable && hit != null && FindReceiver(hit.Transform) == target && p.Phase == PointerPhase.Ended;
        target.OnPointerUp(p.Position, over);
    }

    /// <summary>The nearest receiver at or above the hit widget; a disabled one blocks those above it.</summary>
    private static IPointerReceiver? FindReceiver(Transform? node)
    {
        for (; node != null; node = node.Parent)
        {
            GameObject go = node.GameObject;
            for (int i = 0; i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is IPointerReceiver r) return r.AcceptsPointer ? r : null;
            }
        }
        return null;
    }

    private int SlotOf(int id)
    {
        for (int i = 0; i < MaxPointers; i++)
        {
            if (m_PressTargets[i] != null && m_PressIds[i] == id) return i;
        }
        return -1;
    }

    private int FreeSlot(int id)
    {
        int existing = SlotOf(id);
        if (existing >= 0) return existing;
        for (int i = 0; i < MaxPointers; i++)
        {
            if (m_PressTargets[i] == null) return i;
        }
        return -1;
    }
}
