using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The player's touch receiver: turns pixel presses into screen-size fractions and into joystick, matched
/// or relative outputs, then tells its listeners (the player aims from the relative output).
/// </summary>
public class cPlayerInput : Component, IReceiveInput
{
    public enum eInputType { NONE = 0, JOYSTICK = 1, MATCHED = 2, RELATIVE = 3 }

    public eInputType m_InputType = eInputType.NONE;
    public Vector2 m_ScreenSize;
    public Vector2 m_InputDownPosition;
    public Vector2 m_InputDownScreenPosition = new(0.5f, 0.5f);
    public Vector2 m_InputCurrentPosition;
    public Vector2 m_InputCurrentScreenPosition = new(0.5f, 0.5f);
    public float m_Joystick_MaxDragDistance = 0.1f;
    public Vector3 m_JoystickOutput;

    public event Action? PressDownEvent;
    public event Action? PressStayEvent;
    public event Action? PressUpEvent;

    protected override void Awake()
    {
        m_ScreenSize = cInputManager.ReadScreenSize();
    }

    /// <summary>Takes the input manager's receiver slot; the player calls it when a level starts.</summary>
    public void StartGame() => Core.InputManager?.RegisterInputReceiver(this, true);

    public void EndGame() => Core.InputManager?.RegisterInputReceiver(this, false);

    public void SetInputType(eInputType inputType) => m_InputType = inputType;

    public void OnPressDown(Vector2 position)
    {
        m_ScreenSize = cInputManager.ReadScreenSize();
        m_InputDownPosition = position;
        m_InputDownScreenPosition = position / m_ScreenSize;
        m_InputCurrentPosition = m_InputDownPosition;
        m_InputCurrentScreenPosition = m_InputDownScreenPosition;
        PressDownEvent?.Invoke();
    }

    public void OnPressStay(Vector2 position)
    {
        m_InputCurrentPosition = position;
        m_InputCurrentScreenPosition = position / m_ScreenSize;
        if (m_InputType == eInputType.JOYSTICK) UpdateJoystick();
        PressStayEvent?.Invoke();
    }

    // The release keeps the last current position: a lift reports where the finger was, not where it left.
    public void OnPressUp(Vector2 position)
    {
        m_JoystickOutput = Vector3.Zero;
        PressUpEvent?.Invoke();
    }

    public Vector3 GetJoystickOutput() => m_JoystickOutput;
    public float GetMatchedOutput() => m_InputCurrentScreenPosition.X - 0.5f;
    public float GetRelativeOutputX() => m_InputCurrentScreenPosition.X - m_InputDownScreenPosition.X;
    public float GetRelativeOutputY() => m_InputCurrentScreenPosition.Y - m_InputDownScreenPosition.Y;

    public void ProcessHorizontalSwipe(bool right) { }
    public void ProcessVerticalSwipe(bool down) { }

    private void UpdateJoystick()
    {
        Vector2 d = m_InputCurrentPosition - m_InputDownPosition;
        float r = m_Joystick_MaxDragDistance;
        float length = d.Length();
        float strength = r == 0f ? 0f : Mathf.Clamp(length / m_ScreenSize.X / r, 0f, 1f);
        Vector2 direction = length > 0.00001f ? d / length : Vector2.Zero;
        m_JoystickOutput = new Vector3(strength * direction.X, 0f, strength * direction.Y);
        // At the rim the centre is dragged along, so reversing direction responds at once.
        if (strength == 1f) m_InputDownPosition = m_InputCurrentPosition - direction * r * m_ScreenSize.X;
    }
}
