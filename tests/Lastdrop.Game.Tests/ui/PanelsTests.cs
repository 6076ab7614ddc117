/*
 * Checks how a PanelsManager shows one of its pages at a time, remembers the way back and copes
 * with unknown names, and how an open and close animation fits into that. Screens are built
 * inactive, given their Pages and only then activated, because activation opens the first page.
 * Most state is visible at once through activeSelf and currentPanel; only the animation needs time
 * steps.
 */
namespace Lastdrop.Game.Tests.Ui;

public class PanelsTests
{
    /// <summary>
    /// Root and pages start inactive so that Pages is set before the manager wakes up. Activating
    /// the root last opens the first page, which is why callers find names[0] already showing.
    /// </summary>
    static (PanelsManager screen, PanelInstance[] pages) Screen(params string[] names)
    {
        var root = new GameObject("Screen");
        root.SetActive(false);
        var pages = names.Select(n =>
        {
            var go = new GameObject(n);
            go.SetActive(false);
            go.transform.SetParent(root.transform, false);
            return go.AddComponent<PanelInstance>();
        }).ToArray();
        var screen = root.AddComponent<Menu>();
        screen.Pages = pages;
        root.SetActive(true);
        return (screen, pages);
    }

    sealed class Menu : PanelsManager;

    static string[] Shown(PanelInstance[] pages) => pages.Where(p => p.gameObject.activeSelf).Select(p => p.name).ToArray();

    [Fact]
    public void A_screen_opens_its_first_panel_and_the_in_match_screen_closes_it()
    {
        using var t = new GameTestWorld();
        var (screen, pages) = Screen("Home", "Lobby");
        Assert.Equal(["Home"], Shown(pages));
        Assert.Same(pages[0], screen.currentPanel);

        // The HUD is also a panel screen but must start with no page open, and building it makes
        // it available as Varnix.Hud.
        PlayerHUDCanvas hud = GameSetup.BuildHud();
        Assert.Empty(Shown(hud.Pages));
        Assert.Same(hud, Varnix.Hud);
    }

    [Fact]
    public void Opening_by_name_shows_one_panel_and_back_returns_to_the_one_before()
    {
        using var t = new GameTestWorld();
        var (screen, pages) = Screen("A", "B", "C");
        screen.OpenPanelByName("B");
        Assert.Equal(["B"], Shown(pages));
        // A was open when B was opened by name, so B remembers A, and going back needs no other
        // record.
        Assert.Same(pages[0], pages[1].PanelBefore);

        screen.OpenPreviousPanel();
        Assert.Equal(["A"], Shown(pages));
        Assert.Same(pages[0], screen.currentPanel);

        // This way of opening leaves PanelBefore empty, so the way back has to be given through
        // SetPreviousPanel. That value serves once: going back to B clears it.
        screen.OpenPanelByNameNoPreviousSave("C");
        Assert.Null(pages[2].PanelBefore);
        screen.SetPreviousPanel(pages[1]);
        screen.OpenPreviousPanel();
        Assert.Equal(["B"], Shown(pages));
        Assert.Null(screen.setPreviousPanel);
    }

    [Fact]
    public void Toggling_and_closing_by_name()
    {
        using var t = new GameTestWorld();
        var (screen, pages) = Screen("A", "Lose");
        // The result is the new state, true for opened and false for closed. Closing "Lose" does
        // not bring A back; it leaves the screen with no current panel.
        Assert.True(screen.TogglePanelByName("Lose"));
        Assert.True(screen.IsPanelOpened("Lose"));
        Assert.False(screen.IsPanelOpened("A"));
        Assert.False(screen.TogglePanelByName("Lose"));
        Assert.False(screen.IsPanelOpened("Lose"));
        Assert.Null(screen.currentPanel);

        screen.OpenPanelByName("Lose");
        screen.ClosePanelByName("Lose");
        Assert.Empty(Shown(pages));
    }

    [Fact]
    public void Unknown_names_are_ignored()
    {
        using var t = new GameTestWorld();
        var (screen, pages) = Screen("A");
        // None of the calls with an unknown name may close the open page or log a problem; the two
        // that return a value answer false.
        screen.OpenPanelByName("Nope");
        screen.ClosePanelByName("Nope");
        screen.OpenPanelByNameNoPreviousSave("Nope");
        Assert.False(screen.TogglePanelByName("Nope"));
        Assert.False(screen.IsPanelOpened("Nope"));
        Assert.Equal(["A"], Shown(pages));
        Assert.Empty(t.Problems);
    }
}

/// <summary>
/// Covers pages that carry an OpenCloseAnimation, where an immediate close and a delayed one behave
/// differently.
/// </summary>
public class PanelAnimationTests
{
    [Fact]
    public void Each_showing_plays_the_open_animation_from_the_start_and_the_hide_waits_for_closed()
    {
        using var t = new GameTestWorld(0.05f);
        var root = new GameObject("Screen");
        root.SetActive(false);
        var go = new GameObject("Menu");
        go.transform.SetParent(root.transform, false);
        go.SetActive(false);
        var anim = go.AddComponent<OpenCloseAnimation>();
        // At 0.05 s a step the animation takes four steps, so the ten steps below are more than
        // enough to finish it.
        anim.duration = 0.2f;
        var page = go.AddComponent<PanelInstance>();
        var screen = root.AddComponent<Screen>();
        screen.Pages = [page];
        root.SetActive(true);
        t.Step();
        Assert.True(page.hasAnimator);
        Assert.True(anim.GetBool(OpenCloseAnimation.OpenParameter));
        t.Step(10);
        Assert.Equal(1f, anim.openAmount);
        Assert.Equal(Vector3.One, go.transform.localScale);

        // ClosePanel hides the page at once without playing the animation. Opening it again must
        // reset openAmount to 0, or the page would appear already fully open.
        screen.ClosePanel(page);
        Assert.False(go.activeSelf);
        screen.OpenPanel(page);
        Assert.Equal(0f, anim.openAmount);
        t.Step();
        Assert.InRange(anim.openAmount, 0.01f, 0.99f);

        // With the animation running, the delayed hide waits for its "Closed" event.
        t.Step(10);
        anim.SetBool(OpenCloseAnimation.OpenParameter, false);
        // After two steps, half of the 0.2 s, the page must still be active. After seven the
        // animation has ended and the coroutine has hidden it.
        screen.StartCoroutine(screen.DisablePanelDeleyed(page));
        t.Step(2);
        Assert.True(go.activeSelf);
        t.Step(5);
        Assert.True(page.isClosed);
        Assert.False(go.activeSelf);
    }

    sealed class Screen : PanelsManager;
}
