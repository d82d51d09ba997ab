using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Wraps a debug text field that edits one camera or input value while the game runs: the live virtual
/// camera's offset from its target (x, y, z) or its field of view, or the aiming sensitivity. The placeholder
/// shows the value now in force; it is first filled a second after start, once the cameras have settled.
/// </summary>
public partial class cDebugInputFieldCallbacks : Component
{
    public const float PLACEHOLDER_DELAY = 1f;
    public const string NOTHING_TO_EDIT = "-";

    public eDebugInputField m_DebugInputField;
    public Label? m_PlaceholderText;

    protected override void Start()
    {
        Invoke(nameof(SetPlaceholderText), SetPlaceholderText, PLACEHOLDER_DELAY);
    }

    public void SetPlaceholderText()
    {
        if (m_PlaceholderText == null) return;
        m_PlaceholderText.Text = TryGetValue(out float value) ? Invariant.Format(MathF.Round(value * 100f) / 100f) : NOTHING_TO_EDIT;
    }

    public void ValueEntered(string inputValue)
    {
        if (string.IsNullOrWhiteSpace(inputValue)) return;
        if (!Invariant.TryParse(inputValue.Trim(), out float value) || !float.IsFinite(value))
        {
            Engine.Log.Warning("Not a number for " + m_DebugInputField + ": " + inputValue, this);
            return;
        }
        if (!TryApply(value)) Engine.Log.Warning("Nothing to edit for " + m_DebugInputField + " in this scene.", this);
        SetPlaceholderText();
    }

    private bool TryGetValue(out float value)
    {
        value = 0f;
        if (m_DebugInputField == eDebugInputField.Sensitivity)
        {
            if (Core.Settings == null) return false;
            value = Core.Player != null ? Core.Player.m_InputSensitivity.X : Core.Settings.m_InputSensitivity.X;
            return true;
        }
        cVCam? vcam = LiveVCam();
        if (vcam == null) return false;
        Vector3 offset = vcam.m_VCam.FollowOffset;
        value = m_DebugInputField switch
        {
            eDebugInputField.CameraPositionX => offset.X,
            eDebugInputField.CameraPositionY => offset.Y,
            eDebugInputField.CameraPositionZ => offset.Z,
            _ => vcam.m_VCam.FieldOfView,
        };
        return true;
    }

    private bool TryApply(float value)
    {
        if (m_DebugInputField == eDebugInputField.Sensitivity)
        {
            if (Core.Settings == null) return false;
            // The vertical sensitivity keeps its ratio to the horizontal one; the player holds its own copy for the level.
            Core.Settings.m_InputSensitivity = Rescaled(Core.Settings.m_InputSensitivity, value);
            if (Core.Player != null) Core.Player.m_InputSensitivity = Rescaled(Core.Player.m_InputSensitivity, value);
            return true;
        }
        cVCam? vcam = LiveVCam();
        if (vcam == null) return false;
        Vector3 offset = vcam.m_VCam.FollowOffset;
        switch (m_DebugInputField)
        {
            case eDebugInputField.CameraPositionX: offset.X = value; break;
            case eDebugInputField.CameraPositionY: offset.Y = value; break;
            case eDebugInputField.CameraPositionZ: offset.Z = value; break;
            default:
                // The scope eases back to the base view, so the new view becomes the base.
                float fov = Mathf.Clamp(value, 1f, 179f);
                vcam.m_BaseFOV = vcam.m_TargetFOV = fov;
                vcam.SetFOV(fov);
                return true;
        }
        vcam.m_VCam.FollowOffset = offset;
        return true;
    }

    private static Vector2 Rescaled(Vector2 sensitivity, float x) =>
        new(x, sensitivity.X != 0f ? sensitivity.Y * (x / sensitivity.X) : x);

    private static cVCam? LiveVCam()
    {
        cCameraManager? cameras = Core.CameraManager;
        cCameraManager.eCameraType? live = cameras?.GetActiveCameraType();
        return live.HasValue ? cameras!.TryGetVCam(live.Value) : null;
    }
}
