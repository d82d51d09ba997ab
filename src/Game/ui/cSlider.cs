/*
 * Wraps a Slider so that its interactable state can be read and set through this component, with
 * false reported when there is no slider.
 */
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>A slider inside a page, known by its role. It reacts to no value change itself.</summary>
public class cSlider : Component
{
    public enum eSlider { NOT_SET = 0, HAPTICS_TOGGLE = 1, COUNT = 2 }

    public eSlider m_Slider = eSlider.NOT_SET;
    public bool m_AccessSliderGlobally;
    public Slider? m_SliderComponent;

    private Action<float>? m_Changed;

    protected override void Awake()
    {
        m_SliderComponent ??= GetComponent<Slider>();
        m_Changed = SliderValueChanged;
        m_SliderComponent?.OnValueChanged.AddListener(m_Changed);
    }

    public bool IsInteractable => m_SliderComponent?.Interactable ?? false;

    public void SliderValueChanged(float value)
    {
    }

    public void SetInteractable(bool interactable)
    {
        // Looked up here too, so the call also works before Awake has run; if no slider is found,
        // nothing happens.
        m_SliderComponent ??= GetComponent<Slider>();
        if (m_SliderComponent != null) m_SliderComponent.Interactable = interactable;
    }
}
