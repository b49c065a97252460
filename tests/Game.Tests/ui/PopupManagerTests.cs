/*
 * Checks how popups are stacked, opened late, closed, paid out and reused, and how the language
 * popup behaves. TestPopups builds a small world with three test templates, and TestPopup counts
 * its openings and payouts so that a test can tell one call from two. Closing has two stages: the
 * popup leaves the manager's stack at once, while its object lives on until the close animation
 * ends. Many tests therefore step about 20 frames between closing a popup and checking that it is
 * gone. Steps are frames of a sixtieth of a second.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Game.Tests;

/// <summary>A popup that counts what it was asked to do; its claim button pays once and closes.</summary>
internal sealed class TestPopup : PopupBase
{
    public Button? Claim;
    public int Inits;
    public int Paid;
    public int PaidByBackKey;

    /// <summary>
    /// Runs at every opening, also for a kept popup that is shown again. The old listeners are
    /// removed first, since otherwise a second opening would leave two handlers on the button.
    /// </summary>
    public override void Init(object[]? initParams)
    {
        Inits++;
        if (Claim is null) return;
        Claim.OnClick.RemoveAllListeners();
        Bind(Claim, OnClaim);
    }

    private void OnClaim()
    {
        // OnClaim and OnPop pass the same gate, so whichever comes first is the only one to count.
        if (!TryAct()) return;
        Paid++;
        // The first argument decides whether the OnPop hook runs and the second whether the close
        // is animated. Passing false keeps the claim from being followed by the back-key payout.
        Pop(false, true);
    }

    public override void OnPop()
    {
        if (!TryAct()) return;
        PaidByBackKey++;
    }
}

/// <summary>Three test popup templates beside the game's, on a world without the rest of the game.</summary>
internal static class TestPopups
{
    public const string Plain = "TestPopup";
    public const string Kept = "KeptPopup";
    public const string Clear = "ClearPopup";

    /// <summary>A world with the popup manager, the game's popup templates and the three test templates.</summary>
    public static GameWorld World()
    {
        var w = new GameWorld(build: false);
        PopupTemplates.Register(w.Scene);
        // Kept is the only one of the three not freed at its close, and Clear the only one whose
        // dim has alpha 0.
        PopupManager.RegisterTemplate(w.Scene, Plain, p => Build(p, Plain, true, 178));
        PopupManager.RegisterTemplate(w.Scene, Kept, p => Build(p, Kept, false, 178));
        PopupManager.RegisterTemplate(w.Scene, Clear, p => Build(p, Clear, true, 0));
        _ = w.Popups;
        w.Step();
        return w;
    }

    private static GameObject Build(Transform? parent, string name, bool free, byte dim)
    {
        var f = PopupStyle.Create<TestPopup>(parent, name, new Vector2(800, 600), null);
        // Only the alpha of the dim is replaced; its colour stays as the popup style made it.
        f.Fade.Color = f.Fade.Color with { A = dim };
        f.Popup.FreeWhenClose = free;
        var claim = PopupStyle.CreateButton(f.Body.Transform, "Claim", null, ePopupButton.Green, new Vector2(300, 140));
        f.Popup.Claim = claim;
        return f.Root;
    }

    public static TestPopup Push(this GameWorld w, string name = Plain) => (TestPopup)w.Popups.Push(name, null)!;

    /// <summary>Steps until <paramref name="done"/> holds; the seconds of game time it took, or -1 past the limit.</summary>
    public static float SecondsUntil(this GameWorld w, Func<bool> done, float limitSeconds = 10f)
    {
        float start = w.Scene.Time.Time;
        // The condition is checked before the first step, so one that already holds gives 0. The
        // limit runs on game time too, so the clock must be moving: at time scale 0 the loop would
        // not end unless the condition came true.
        while (w.Scene.Time.Time - start < limitSeconds)
        {
            if (done()) return w.Scene.Time.Time - start;
            w.Step();
        }
        return -1f;
    }

    /// <summary>Open popups named <paramref name="name"/> under the manager.</summary>
    public static int Count(this GameWorld w, string name)
    {
        var manager = w.Popups.Transform;
        int n = 0;
        for (int i = 0; i < manager.ChildCount; i++)
        {
            var go = manager.GetChild(i).GameObject;
            // A kept popup that has closed stays under the manager but is inactive, so it is not
            // counted. One that is still playing its close is active and does count.
            if (go.Name == name && go.ActiveSelf && !go.IsDestroyed) n++;
        }
        return n;
    }
}

public sealed class PopupManagerTests : IDisposable
{
    private readonly GameWorld mWorld = TestPopups.World();

    public void Dispose() => mWorld.Dispose();

    [Fact]
    public void The_last_opened_popup_is_on_top_and_closing_it_uncovers_the_one_below()
    {
        var a = mWorld.Push();
        var b = mWorld.Push();
        Assert.Equal(2, mWorld.Popups.PopupCount);
        Assert.Same(b, mWorld.Popups.TopPopup);
        // Opening a second popup must not initialise the covered one again.
        Assert.Equal(1, a.Inits);

        mWorld.Popups.PopTop();
        // The entry leaves the stack as soon as the close begins, so the lower popup is on top
        // while the upper one is still fading.
        Assert.True(b.IsClosing);
        Assert.Same(a, mWorld.Popups.TopPopup);
        mWorld.Host.Step(20);
        Assert.True(b.IsDestroyed);
        Assert.False(a.IsDestroyed);

        mWorld.Popups.PopTop();
        Assert.False(mWorld.Popups.HavePopup());
        mWorld.Popups.PopTop(); // nothing open: nothing happens
    }

    [Fact]
    public void A_popup_closing_under_another_takes_its_own_entry_and_the_back_key_then_closes_the_upper_one()
    {
        var lower = mWorld.Push();
        var upper = mWorld.Push();

        // The close must remove this popup's own entry, not whichever is on top; otherwise the
        // upper popup would stay open with no entry for the back key to find.
        lower.Pop(false, true);
        Assert.Same(upper, mWorld.Popups.TopPopup);
        Assert.Equal(1, mWorld.Popups.PopupCount);
        mWorld.Host.Step(20);
        Assert.True(lower.IsDestroyed);

        mWorld.Back();
        Assert.True(upper.IsClosing);
        Assert.False(mWorld.Popups.HavePopup());
        mWorld.Host.Step(20);
        Assert.True(upper.IsDestroyed);
        // The back key was used up by the upper popup, so it must not have opened the quit
        // question as well.
        Assert.Equal(0, mWorld.Count(nameof(PopupExitGame)));
    }

    [Fact]
    public void The_back_key_opens_the_quit_question_when_nothing_is_open_and_closes_it_the_next_time()
    {
        mWorld.Back();
        var exit = Assert.IsType<PopupExitGame>(mWorld.Popups.TopPopup);

        mWorld.Back();
        Assert.True(exit.IsClosing);
        // A back key during the close is the same answer again: no new quit question opens.
        mWorld.Back();
        Assert.False(mWorld.Popups.HavePopup());
        mWorld.Host.Step(20);
        Assert.True(exit.IsDestroyed);
        Assert.Equal(0, mWorld.Count(nameof(PopupExitGame)));

        mWorld.Back();
        Assert.IsType<PopupExitGame>(mWorld.Popups.TopPopup);
    }

    [Fact]
    public void Saying_yes_to_the_quit_question_asks_the_host_to_quit_and_no_only_closes()
    {
        var exit = (PopupExitGame)mWorld.Popups.Push(nameof(PopupExitGame), null)!;
        exit.NoButton!.OnClick.Invoke();
        Assert.False(mWorld.Scene.QuitRequested);
        Assert.False(mWorld.Popups.HavePopup());
        // The first question is given time to finish closing before it is asked again.
        mWorld.Host.Step(20);

        exit = (PopupExitGame)mWorld.Popups.Push(nameof(PopupExitGame), null)!;
        exit.YesButton!.OnClick.Invoke();
        Assert.True(mWorld.Scene.QuitRequested);
    }

    [Fact]
    public void A_second_click_or_a_back_key_during_the_close_pays_nothing_more()
    {
        var popup = mWorld.Push();
        // The opening animation has to end first, so that the button's centre is read at its final
        // place.
        mWorld.Host.Step(30);
        var at = RectTransform.Of(popup.Claim!.GameObject).ScreenRect.Center;

        mWorld.Host.Click(at);
        Assert.True(popup.IsClosing);
        // The button is still on screen during the close, so this click lands on it and only the
        // gate can refuse the payment.
        mWorld.Host.Click(at);
        mWorld.Back();
        mWorld.Host.Step(20);

        Assert.Equal(1, popup.Paid);
        Assert.Equal(0, popup.PaidByBackKey);
        Assert.True(popup.IsDestroyed);
        Assert.Equal(0, mWorld.Count(nameof(PopupExitGame)));
    }

    [Fact]
    public void Two_closes_in_a_row_run_the_back_key_hook_once()
    {
        var popup = mWorld.Push();
        // Both calls ask for the hook, but the second finds the popup already closing. PopTop then
        // finds no entry, so the count stays at 1.
        popup.Pop(true, true);
        popup.Pop(true, true);
        mWorld.Popups.PopTop();
        Assert.Equal(1, popup.PaidByBackKey);
    }

    [Theory]
    [InlineData(TestPopups.Plain, true, false)]  // animated: still there during the 0.2 s close
    [InlineData(TestPopups.Plain, false, true)]  // no close effect: gone at once
    [InlineData(TestPopups.Clear, true, true)]   // a clear dim has nothing to fade: gone at once
    public void A_close_animates_only_with_its_effect_and_a_visible_dim(string name, bool closeEffect, bool goneAtOnce)
    {
        var popup = mWorld.Push(name);
        mWorld.Host.Step(30);
        popup.Pop(false, closeEffect);
        // One frame is enough to tell the cases apart: a close without animation is over by now,
        // while an animated one needs about 12 frames.
        mWorld.Host.Step();
        Assert.Equal(goneAtOnce, popup.IsDestroyed);
        mWorld.Host.Step(15);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void The_close_plays_on_real_time_so_a_frozen_game_still_closes_its_popup()
    {
        var popup = mWorld.Push();
        mWorld.Scene.Time.RequestScale(this, 0f);
        // The opening runs on real time as well: with the game clock stopped, the body still grows
        // to full scale.
        mWorld.Host.Step(25);
        Assert.Equal(1f, popup.BG!.LocalScale.X, 2);
        popup.Pop(false, true);
        mWorld.Host.Step(20);
        Assert.True(popup.IsDestroyed);
        // The scale is released by the same owner that requested it.
        mWorld.Scene.Time.ReleaseScale(this);
    }

    [Fact]
    public void A_kept_popup_is_the_same_object_at_every_opening_and_comes_back_visible()
    {
        var first = mWorld.Push(TestPopups.Kept);
        first.Pop(false, true);
        mWorld.Host.Step(20);
        Assert.False(first.IsDestroyed);
        Assert.False(first.GameObject.ActiveSelf);

        var second = mWorld.Push(TestPopups.Kept);
        Assert.Same(first, second);
        Assert.True(second.GameObject.ActiveSelf);
        // The object is reused, but Init still runs once for each opening.
        Assert.Equal(2, second.Inits);
        Assert.True(second.FadeBG.Color.A < 178); // fades back up to the template's dim
        mWorld.Host.Step(20);
        Assert.Equal(178, second.FadeBG.Color.A);
    }

    [Fact]
    public void An_unknown_name_is_logged_and_opens_nothing()
    {
        Assert.Null(mWorld.Popups.Push("PopupNothing", null));
        Assert.False(mWorld.Popups.HavePopup());
        Assert.True(mWorld.Logged(LogLevel.Error, "PopupNothing"));
    }

    [Fact]
    public void A_delayed_push_not_waiting_for_a_free_screen_opens_over_an_open_popup_once_its_delay_passed()
    {
        var open = mWorld.Push();
        mWorld.Popups.DelayPush(0.5f, TestPopups.Kept, null, false);
        float took = mWorld.SecondsUntil(() => mWorld.Popups.PopupCount == 2);
        Assert.InRange(took, 0.45f, 0.55f);
        Assert.NotSame(open, mWorld.Popups.TopPopup);
    }

    [Fact]
    public void A_delayed_push_waiting_for_a_free_screen_opens_within_a_second_after_the_last_popup_closed()
    {
        var open = mWorld.Push();
        mWorld.Popups.DelayPush(0.5f, TestPopups.Kept, null, true);
        mWorld.Host.Step(150); // 2.5 s: still covered
        Assert.Equal(1, mWorld.Popups.PopupCount);

        open.Pop(false, true);
        // The closed popup has already left the stack, so the next one to appear can only be the
        // delayed one.
        float took = mWorld.SecondsUntil(() => mWorld.Popups.HavePopup());
        // The screen is looked at once a second, so the wait is at most one second; the extra 0.05
        // allows for whole frames.
        Assert.InRange(took, 0f, 1.05f);
        Assert.IsType<TestPopup>(mWorld.Popups.TopPopup);
        Assert.NotSame(open, mWorld.Popups.TopPopup);
    }

    [Fact]
    public void A_delayed_push_held_by_the_lock_looks_once_a_second_and_opens_at_the_first_look_after_the_unlock()
    {
        mWorld.Popups.Lock();
        mWorld.Popups.DelayPush(0.5f, TestPopups.Plain, null, true);
        mWorld.Host.Step(60 * 3 + 20); // 3.33 s: looked at 0.5, 1.5, 2.5 s; next look at 3.5 s
        Assert.False(mWorld.Popups.HavePopup());

        mWorld.Popups.Unlock();
        float took = mWorld.SecondsUntil(() => mWorld.Popups.HavePopup());
        // The unlock comes at 3.33 seconds and the next look at 3.5, so about 0.17 seconds remain.
        // An unlock that opened the popup itself would give nearly 0.
        Assert.InRange(took, 0.12f, 0.22f);
    }

    [Fact]
    public void Delayed_pushes_wait_on_game_time()
    {
        mWorld.Scene.Time.RequestScale(this, 0.5f);
        mWorld.Popups.DelayPush(1f, TestPopups.Plain, null, false);
        mWorld.Host.Step(90); // 1.5 s of real time is 0.75 s of game time
        Assert.False(mWorld.Popups.HavePopup());
        // 130 frames in all are 2.17 seconds of real time and 1.08 of game time, just past the
        // delay of one second.
        mWorld.Host.Step(40);
        Assert.True(mWorld.Popups.HavePopup());
        mWorld.Scene.Time.ReleaseScale(this);
    }
}

public sealed class PopupLanguageTests : IDisposable
{
    private readonly GameWorld mWorld = TestPopups.World();

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Opens the popup and gives its opening animation half a second to finish.
    /// </summary>
    private PopupLanguage Open()
    {
        var popup = (PopupLanguage)mWorld.Popups.Push(nameof(PopupLanguage), null)!;
        mWorld.Host.Step(30);
        return popup;
    }

    [Fact]
    public void Each_language_is_written_in_its_own_language_and_the_current_one_is_ticked()
    {
        LocalizationManager.instance.Init("JA");
        var popup = Open();
        var names = popup.Buttons().Select(b => b!.Transform.Find("Text")!.GameObject.GetComponent<Label>()!.Text).ToArray();
        Assert.Equal(new[] { "English", "Français", "Deutsch", "Español", "Português (Brasil)", "Русский", "简体中文", "繁體中文", "日本語", "한국어" }, names);
        // Japanese is the ninth name in the list, index 8, and the only one that may be ticked.
        for (int i = 0; i < popup.CheckMarks.Length; i++) Assert.Equal(i == 8, popup.CheckMarks[i]!.ActiveSelf);
        Assert.Equal("言語", popup.GetComponentInChildren<LocalizationText>()!.TextComponent!.Text);
    }

    /// <summary>
    /// English is the first row and needs no scrolling. Korean is the last, so the list has to move
    /// before it can be seen.
    /// </summary>
    [Theory]
    [InlineData("EN", false)]
    [InlineData("KR", true)]
    public void The_list_opens_with_the_current_language_in_view(string language, bool scrolled)
    {
        // Opened from a delayed push, as the game does, and drawn: the list is clamped before its first layout.
        mWorld.Host.Graphics = new NullGraphics();
        LocalizationManager.instance.Init(language);
        mWorld.Popups.DelayPush(0.1f, nameof(PopupLanguage), null, false);
        mWorld.Host.Step(40);
        var popup = Assert.IsType<PopupLanguage>(mWorld.Popups.TopPopup);
        var list = popup.List!;
        int index = PopupLanguage.sLanguageCodes.IndexOf(language);
        var row = RectTransform.Of(popup.Buttons()[index]!.GameObject).ScreenRect;
        var view = list.Viewport.ScreenRect;
        // The whole row must lie inside the visible part of the list; a row cut off at an edge
        // fails.
        Assert.True(row.Y >= view.Y && row.YMax <= view.YMax, $"row {row} outside the list {view}");
        Assert.Equal(scrolled, list.Content!.AnchoredPosition.Y > 100f);
    }

    [Fact]
    public void Picking_a_language_switches_to_it_once_and_closes()
    {
        LocalizationManager.instance.Init("EN");
        int changes = 0;
        void Count() => changes++;
        // The handler is added after Init, so setting the starting language is not counted as a
        // change.
        LocalizationManager.instance.EventOnLanguageChanged += Count;
        try
        {
            var popup = Open();
            popup.LanguageRUButton!.OnClick.Invoke();
            popup.LanguageKRButton!.OnClick.Invoke(); // a second pick during the close does nothing
            Assert.Equal("RU", LocalizationManager.instance.CurrentLanguage);
            Assert.Equal(1, changes);
            Assert.True(popup.IsClosing);

            // The first popup is closed completely before the second opens, so the next pick goes
            // to a newly opened list.
            mWorld.Host.Step(20);
            popup = Open();
            popup.LanguageRUButton!.OnClick.Invoke(); // the current one: closes, no change
            Assert.Equal(1, changes);
            Assert.True(popup.IsClosing);
        }
        finally
        {
            // The manager is reached through a static instance, so the handler is taken off even
            // when an assertion throws.
            LocalizationManager.instance.EventOnLanguageChanged -= Count;
        }
    }
}
