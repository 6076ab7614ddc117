using System.Collections;

namespace Lastdrop.Game;

/// <summary>
/// A screen made of named panels, normally one shown at a time. Other parts of the game open
/// and close panels only by name; a name that matches no panel is ignored everywhere.
/// </summary>
/// <remarks>
/// <see cref="PanelInstance.PanelBefore"/> links form the "back" chain, one step per
/// <see cref="OpenPreviousPanel"/>. The panels themselves are user-interface objects built by
/// content code.
/// </remarks>
public class PanelsManager : Behaviour
{
    /// <summary>The panels of this screen, searched in order: the first name match wins.</summary>
    public PanelInstance[] Pages = [];
    /// <summary>The panel opened last by name.</summary>
    public PanelInstance? currentPanel;
    /// <summary>An explicit "back" target, used once.</summary>
    public PanelInstance? setPreviousPanel;

    protected override void Awake()
    {
        if (Pages.Length > 0) OpenPanel(Pages[0]);
    }

    PanelInstance? Find(string name)
    {
        foreach (PanelInstance page in Pages)
            if (page != null && page.gameObject.name == name) return page;
        return null;
    }

    public void OpenPanelByName(string name) => OpenPanel(Find(name));

    public void OpenPanel(PanelInstance? page)
    {
        if (page == null) return;
        page.PanelBefore = currentPanel;
        Show(page);
    }

    /// <summary>Opens the panel but leaves its "back" target as it was.</summary>
    public void OpenPanelByNameNoPreviousSave(string name)
    {
        PanelInstance? page = Find(name);
        if (page != null) Show(page);
    }

    void Show(PanelInstance page)
    {
        currentPanel = page;
        CloseAllPanels();
        page.OpenPanel(true);
    }

    /// <summary>Opens a hidden panel (true) or closes a shown one (false); false for an unknown name.</summary>
    public bool TogglePanelByName(string name)
    {
        PanelInstance? page = Find(name);
        if (page == null) return false;
        if (!page.gameObject.activeSelf)
        {
            OpenPanel(page);
            return true;
        }
        ClosePanel(page);
        return false;
    }

    public void ClosePanelByName(string name) => ClosePanel(Find(name));

    public void ClosePanel(PanelInstance? page)
    {
        if (page == null) return;
        currentPanel = null;
        page.OpenPanel(false);
        StartDisable(page);
    }

    /// <summary>Whether the first panel of that name is shown; false for an unknown name.</summary>
    public bool IsPanelOpened(string name)
    {
        PanelInstance? page = Find(name);
        return page != null && page.gameObject.activeSelf;
    }

    public void CloseAllPanels()
    {
        foreach (PanelInstance page in Pages)
        {
            if (page == null) continue;
            page.OpenPanel(false);
            if (page.isActiveAndEnabled && page.gameObject.activeInHierarchy) StartDisable(page);
        }
    }

    /// <summary>Hides every panel at once, changing nothing else.</summary>
    public void DisableAllPanels()
    {
        foreach (PanelInstance page in Pages)
            if (page != null) page.gameObject.SetActive(false);
    }

    public static void CloseAllPanelsInTheScene()
    {
        foreach (PanelsManager manager in FindObjectsOfType<PanelsManager>()) manager.CloseAllPanels();
    }

    public void SetPreviousPanel(PanelInstance? panel) => setPreviousPanel = panel;

    public void OpenPreviousPanel()
    {
        if (setPreviousPanel != null)
        {
            PanelInstance back = setPreviousPanel;
            CloseAllPanels();
            back.OpenPanel(true);
            currentPanel = back;
            setPreviousPanel = null;
        }
        else if (currentPanel != null && currentPanel.PanelBefore != null)
        {
            PanelInstance back = currentPanel.PanelBefore;
            CloseAllPanels();
            back.OpenPanel(true);
            currentPanel = back;
        }
    }

    /// <summary>
    /// Hides the panel once it has finished closing: at once without a running animation,
    /// otherwise at the first frame end after the animation reports it closed.
    /// </summary>
    public IEnumerator DisablePanelDeleyed(PanelInstance page)
    {
        page.isClosed = false;
        if (!page.animatorRunning)
        {
            page.gameObject.SetActive(false);
            yield break;
        }
        while (page != null && !page.isClosed) yield return new WaitForEndOfFrame();
        if (page != null) page.gameObject.SetActive(false);
    }

    void StartDisable(PanelInstance page)
    {
        IEnumerator routine = DisablePanelDeleyed(page);
        // A routine needs an active owner; a screen that is hidden (or still waking) hides the panel itself.
        if (isActiveAndEnabled && gameObject.activeInHierarchy) StartCoroutine(routine);
        else routine.MoveNext();
    }
}
