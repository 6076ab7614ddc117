/*
 * Exercises the shared pop-up, which asks either a yes or no question or for a password and runs
 * the action that was passed in. Build wires up both views, and the step after it lets them hide
 * before anything is asked.
 */
namespace Lastdrop.Game.Tests.Ui;

public class PopupTests
{
    /// <summary>
    /// The root stays inactive until both views and their texts are assigned, so the components do
    /// not start with missing references.
    /// </summary>
    static Popup Build()
    {
        var root = new GameObject("Popup");
        root.SetActive(false);
        var popup = root.AddComponent<Popup>();
        var info = new GameObject("Info");
        info.transform.SetParent(root.transform, false);
        popup.PopupObject = info.AddComponent<PopUpInfo>();
        popup.PopupObject.ContentText = info.AddComponent<Text>();
        var pass = new GameObject("Password");
        pass.transform.SetParent(root.transform, false);
        popup.PopupPasswordObject = pass.AddComponent<PopUpPassword>();
        popup.PopupPasswordObject.ServerNameText = new GameObject("Field").AddComponent<InputField>();
        root.SetActive(true);
        return popup;
    }

    [Fact]
    public void A_question_runs_the_chosen_action_once_and_a_new_question_replaces_the_old()
    {
        using var t = new GameTestWorld();
        Popup p = Build();
        t.Step();
        Assert.Same(p, Popup.Pop);
        Assert.False(p.PopupObject!.gameObject.activeSelf);
        var ran = new List<string>();
        p.Asking("Leave?", () => ran.Add("yes-1"), () => ran.Add("no-1"));
        Assert.True(p.PopupObject.gameObject.activeSelf);
        Assert.Equal("Leave?", p.PopupObject.ContentText!.text);
        p.Asking("Really?", () => ran.Add("yes-2"), () => ran.Add("no-2"));
        // Ok runs only the newer question's first action and closes the view. The two option calls
        // after it find nothing left to run, so the list holds just "yes-2".
        p.PopupObject.Ok();
        p.Option1();
        p.Option2();
        Assert.Equal(["yes-2"], ran);
        Assert.False(p.PopupObject.gameObject.activeSelf);
    }

    [Fact]
    public void The_password_prompt_starts_empty_each_time_and_leaves_hiding_to_its_actions()
    {
        using var t = new GameTestWorld();
        Popup p = Build();
        t.Step();
        PopUpPassword view = p.PopupPasswordObject!;
        string? given = null;
        p.AskingPassword("need password ", () => given = view.Password, null);
        Assert.Contains("Showpassword", t.World.Log.Lines);
        view.ServerNameText!.text = "hunter2";
        view.SetPassword(view.ServerNameText);
        view.Ok();
        Assert.Equal("hunter2", given);
        // Unlike a question, the prompt stays open after Ok; the caller's action decides when to
        // hide it.
        Assert.True(view.gameObject.activeSelf);
        // The typed password must not reach the log, although opening the prompt does write a line
        // there.
        Assert.DoesNotContain(t.World.Log.Lines, l => l.Contains("hunter2"));

        // Hidden by hand, as an action would do it, so that the second prompt shows whether the
        // old password and field text are cleared.
        view.gameObject.SetActive(false);
        p.AskingPassword("need password ", null, null);
        Assert.Equal(("", ""), (view.Password, view.ServerNameText.text));
    }
}
