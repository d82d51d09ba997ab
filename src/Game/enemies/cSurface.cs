using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Sits on the object that carries a walkable surface; rebuilds its navigation mesh with every marked
/// object of the loaded scenes switched off for the duration.
/// </summary>
public class cSurface : Component
{
    private readonly List<cNavMeshBakeIgnore> m_Found = new();
    private readonly List<GameObject> m_Ignored = new();
    private readonly List<GameObject> m_Roots = new();

    public void BuildSurface()
    {
        m_Ignored.Clear();
        SceneManager scenes = GameObject.World.Scenes;
        for (int s = 0; s < scenes.OpenSceneCount; s++)
        {
            m_Roots.Clear();
            scenes.GetOpenScene(s).GetRootObjects(m_Roots);
            for (int r = 0; r < m_Roots.Count; r++)
            {
                m_Found.Clear();
                m_Roots[r].GetComponentsInChildren(m_Found, false);
                for (int i = 0; i < m_Found.Count; i++)
                {
                    GameObject go = m_Found[i].GameObject;
                    if (go.ActiveInHierarchy && !m_Ignored.Contains(go)) m_Ignored.Add(go);
                }
            }
        }
        for (int i = 0; i < m_Ignored.Count; i++) m_Ignored[i].SetActive(false);
        GetComponent<NavSurface>()?.BuildNavMesh();
        for (int i = 0; i < m_Ignored.Count; i++) m_Ignored[i].SetActive(true);
    }
}
