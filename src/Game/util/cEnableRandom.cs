using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Shows one of several variants at random (a prop, a decal) and hides the rest, once, at creation.</summary>
public class cEnableRandom : Component
{
    public GameObject?[] m_RandomObjects = [];

    protected override void Awake()
    {
        if (m_RandomObjects.Length == 0) return;
        int chosen = Rng.Range(0, m_RandomObjects.Length);
        for (int i = 0; i < m_RandomObjects.Length; i++) m_RandomObjects[i]?.SetActive(i == chosen);
    }
}
