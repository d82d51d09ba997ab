using Holdout.Engine;

namespace Holdout.Game;

/// <summary>A slider inside a page, known by its role. It reacts to no value change itself.</summary>
public class cSlider : Component
{
    public enum eSlider { NOT_SET = 0, HAPTICS_TOGGLE = 1, COUNT = 2 }

    public eSlider m_Slider = eSlider.NOT_SET;
    public bool m_AccessSliderGlobally;

    private bool m_Interactable = true;

    public bool IsInteractable => m_Interactable;

    public void SliderValueChanged(float value)
    {
    }

    public void SetInteractable(bool interactable) => m_Interactable = interactable;
}
