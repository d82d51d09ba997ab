using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Shows and hides pages by name. At most one single-page-only page is up at a time (showing another hides
/// it, both transitions running together); pages can queue behind it; shown pages that answer the back key
/// are stacked, most recent on top; the UI camera is on while a shown page needs it.
/// </summary>
public class cUIManager : Component
{
    public GameObject? UICamera;
    public Dictionary<cPage.ePage, cPage> m_Pages = new();
    public List<cPage> m_PageList = new();
    public List<cPage.ePage> m_PageQueue = new();
    public cPage.ePage m_SinglePage = cPage.ePage.NOT_SET;
    public Stack<cPage> m_PageStack = new();

    protected override void Awake() => Core.UIManager = this;

    /// <summary>
    /// Until the input manager is in the scene (it reads the back key itself), the page manager listens for it.
    /// </summary>
    protected override void Update()
    {
        if (Core.InputManager == null && Input.GetKeyDown(KeyCode.Escape)) BackKeyPressed();
    }

    /// <summary>The size of the manager's own UI rectangle, in canvas units.</summary>
    public System.Numerics.Vector2 GetTransformSize() => GetComponent<RectTransform>()?.Size ?? System.Numerics.Vector2.Zero;

    public Animator? TryGetPageAnimator(cPage.ePage page) => TryGetPage(page)?.GetAnimator();

    public void RegisterPage(cPage page, GameObject? pageObject)
    {
        if (!m_Pages.TryAdd(page.m_Page, page))
        {
            Log.Error("Page registered twice: " + page.m_Page, page);
            return;
        }
        m_PageList.Add(page);
    }

    public bool ShowPage(cPage.ePage page)
    {
        if (!m_Pages.TryGetValue(page, out cPage? p) || p.IsPageActive()) return false;
        cPage.ePage previous = m_SinglePage;
        if (p.m_SinglePageOnly) m_SinglePage = page;
        if (previous != cPage.ePage.NOT_SET && p.m_SinglePageOnly) HidePage(previous);
        if (p.Show() && p.m_ReactToBackButton) m_PageStack.Push(p);
        return true;
    }

    public void HidePage(cPage.ePage page)
    {
        if (!m_Pages.TryGetValue(page, out cPage? p)) return;
        if (m_SinglePage == page) m_SinglePage = cPage.ePage.NOT_SET;
        // The top entry goes, whichever page it is: pages are expected to close in the order they opened.
        if (p.Hide() && p.m_ReactToBackButton && m_PageStack.Count > 0) m_PageStack.Pop();
    }

    public void QueuePage(cPage.ePage page, bool forceOnTop)
    {
        if (!m_Pages.TryGetValue(page, out cPage? p)) return;
        if (m_SinglePage == cPage.ePage.NOT_SET)
        {
            ShowPage(page);
            return;
        }
        if (m_PageQueue.Contains(page) || p.IsPageActive()) return;
        if (forceOnTop) m_PageQueue.Insert(0, page);
        else m_PageQueue.Add(page);
    }

    public void TryShowQueuedPage()
    {
        if (m_SinglePage != cPage.ePage.NOT_SET || m_PageQueue.Count == 0) return;
        if (ShowPage(m_PageQueue[0])) m_PageQueue.RemoveAt(0);
    }

    public void TryDisableCamera()
    {
        for (int i = 0; i < m_PageList.Count; i++)
        {
            if (m_PageList[i].m_UseCamera && m_PageList[i].IsPageActive()) return;
        }
        SetCameraActive(false);
    }

    public void SetCameraActive(bool active) => UICamera?.SetActive(active);

    public cPage? GetTopPage() => m_PageStack.Count > 0 ? m_PageStack.Peek() : null;

    public bool IsAnyPageVisible() => m_PageStack.Count > 0;

    public bool IsPageActive(cPage.ePage page) => m_Pages.TryGetValue(page, out cPage? p) && p.IsPageActive();

    public int GetActivePageCount()
    {
        int count = 0;
        for (int i = 0; i < m_PageList.Count; i++) if (m_PageList[i].IsPageActive()) count++;
        return count;
    }

    public int GetPageShownCount(cPage.ePage page) => m_Pages.TryGetValue(page, out cPage? p) ? p.GetShownCount() : 0;

    /// <summary>True while any page moves; input is ignored meanwhile.</summary>
    public bool IsTransitioning()
    {
        for (int i = 0; i < m_PageList.Count; i++) if (m_PageList[i].IsInTransition()) return true;
        return false;
    }

    /// <summary>
    /// Puts every moving page in the pose its move has reached, the first one for a move begun this moment. The window
    /// keeps drawing, without stepping, while it is away: a page set moving then would be drawn as its last move left it.
    /// </summary>
    public void PoseTransitionsNow()
    {
        for (int i = 0; i < m_PageList.Count; i++) m_PageList[i].PoseTransitionNow();
    }

    public cPage? TryGetPage(cPage.ePage page) => m_Pages.TryGetValue(page, out cPage? p) ? p : null;

    public void RefreshPage(cPage.ePage page)
    {
        if (m_Pages.TryGetValue(page, out cPage? p)) p.RefreshScripts();
    }

    /// <summary>
    /// The platform's back key: ignored while pages move; presses the top page's back buttons; with no page
    /// open it does nothing (the window's close button quits, never a stray key).
    /// </summary>
    public void BackKeyPressed()
    {
        if (IsTransitioning()) return;
        cPage? top = GetTopPage();
        top?.TryPressBackButton();
    }
}
