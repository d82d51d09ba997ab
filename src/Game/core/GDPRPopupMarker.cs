using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Sits on the analytics consent popup. While one exists the boot waits and taps that would start play are
/// ignored. A marker whose popup was destroyed reads as none.
/// </summary>
public class GDPRPopupMarker : Component
{
    private static GDPRPopupMarker? s_Instance;

    public static GDPRPopupMarker? Instance
    {
        get => s_Instance != null && s_Instance.IsAlive ? s_Instance : null;
        set => s_Instance = value;
    }

    protected override void Awake() => Instance = this;
}
