/*
 * Plays tweens on a headless host and checks easing curves, moves, sequences, loops, kills, paths,
 * shakes and delayed calls. A test that plays tweens builds its own host or UI fixture and asks
 * for the runner by that scene. The usual path is to create a tween, step whole frames through
 * Run, then read the target's value, the callbacks that fired and the runner's active count.
 * Because time moves in steps of 1/60 s, values on the way are compared with a tolerance or a
 * range, while end values can often be compared exactly.
 */
using System.Numerics;
using Quenmarrow.Tests;

namespace Quenmarrow.Engine.Tests.Tweening;

public class TweenTests
{
    private static HeadlessHost NewHost() => new(EngineServices.CreateHeadless(TestFolders.New("tween")));

    private static Transform NewObject(HeadlessHost h, string name = "o") => new GameObject(h.Scene, name).Transform;

    /// <summary>Steps whole frames of 1/60 s until <paramref name="seconds"/> have passed.</summary>
    private static void Run(HeadlessHost h, float seconds) => h.Step((int)MathF.Round(seconds * 60f));

    /// <summary>
    /// Reads the list from the enum itself, so a curve added to Ease gets its end points tested
    /// without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Points just inside the ends catch a curve that reaches 0 and 1 only through a special
        // case and jumps right beside it. Two decimals instead of five leave room for the little
        // the curve has already moved.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 2);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), 2);
    }

    /// <summary>
    /// The expected values follow from the formulas: OutCubic at 0.5 is 1 - 0.5³ = 0.875, InOutSine
    /// at 0.25 is (1 - cos 45°) / 2 = 0.1464466, and OutBounce at 0.5 lies in its second arc,
    /// 7.5625 · (0.5 - 1.5/2.75)² + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Curves_have_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Out_back_overshoots_and_in_back_dips_below_zero()
    {
        // Samples 101 points and keeps the extremes, since the overshoot lies between the ends,
        // where the end point test can't see it. Both curves must leave the 0 to 1 range by about
        // a tenth.
        float peak = 0, dip = 0;
        for (int i = 0; i <= 100; i++)
        {
            peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
            dip = MathF.Min(dip, Easing.Evaluate(Ease.InBack, i / 100f));
        }
        Assert.InRange(peak, 1.09f, 1.11f);
        Assert.InRange(dip, -0.11f, -0.09f);
    }

    [Fact]
    public void A_move_reaches_its_target_after_its_duration_and_completes_once()
    {
        var h = NewHost();
        var t = NewObject(h);
        int done = 0;
        var tw = t.DOMove(new Vector3(4, 2, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        // 15 of the 30 frames: a linear move from 0 to 4 stands at 2.
        Run(h, 0.25f);
        Assert.Equal(2f, t.Position.X, 3);
        Assert.True(tw.IsActive);
        // 18 more frames make 33, three past the end. The surplus frames show that completion
        // isn't reported again, and the exact comparison below needs the last frame to land on the
        // target itself, not on a value that is merely close.
        Run(h, 0.3f);
        Assert.Equal(new Vector3(4, 2, 0), t.Position);
        Assert.Equal(1, done);
        Assert.False(tw.IsActive);
        Assert.Equal(0, TweenRunner.Of(h.Scene).ActiveCount);
    }

    [Fact]
    public void Sequences_killed_as_fast_as_they_are_built_never_share_a_tween_with_later_ones()
    {
        // A button pressed many times a frame kills its pop sequence and builds the next. The killed sequence's
        // children went back to the pool while still listed as running; later tweens then shared one, and the
        // first of them (an enemy growing in) stopped half way without completing.
        var h = NewHost();
        var fx = NewObject(h, "fx");
        for (int round = 0; round < 4; round++)
        {
            // Three kill and build turns without a step between them, so the second and third kill
            // a sequence that has not yet played a frame.
            for (int i = 0; i < 3; i++)
            {
                fx.DOKill();
                Tweens.Sequence().Append(fx.DOScale(1.2f, 0.1f)).Append(fx.DOScale(1f, 0.1f)).SetTarget(fx);
            }
            h.Step(1);
            Assert.True(TweenRunner.Of(h.Scene).PoolIsSound());
            var objects = Enumerable.Range(0, 6).Select(i => NewObject(h, "o" + i)).ToArray();
            int done = 0;
            foreach (var o in objects) o.DOScale(2f, 0.2f).OnComplete(() => done++);
            h.Step(1);
            // One frame is 1/12 of the 0.2 s, so a scale near 2 here means that the tween was
            // advanced more than it should be.
            Assert.All(objects, o => Assert.True(o.LocalScale.X < 1.9f, "no tween runs twice a frame"));
            // 30 frames outlast both the 0.2 s tweens and the 0.2 s sequence left on fx. The count
            // then has to be exactly six: a lost completion makes it smaller, a repeated one
            // larger.
            Run(h, 0.5f);
            Assert.Equal(objects.Length, done);
            Assert.All(objects, o => Assert.Equal(new Vector3(2f, 2f, 2f), o.LocalScale));
            Assert.True(TweenRunner.Of(h.Scene).PoolIsSound());
        }
        fx.DOKill();
        h.Step(1);
        Assert.Equal(0, TweenRunner.Of(h.Scene).ActiveCount);
    }

    public static TheoryData<string> TargetedWays() => new() { "own", "rect", "child", "retargeted", "graphic" };

    /// <summary>
    /// Each way ties one running tween or sequence to the target by another route, and the same
    /// checks follow for all: found once, killed once, then gone from both the active count and the
    /// table of tracked targets.
    /// </summary>
    [Theory]
    [MemberData(nameof(TargetedWays))]
    public void A_stop_finds_its_tween_however_it_names_the_target_and_an_idle_target_keeps_no_count(string way)
    {
        var f = new UI.UiFixture();
        var runner = TweenRunner.Of(f.Scene);
        var label = Quenmarrow.Engine.UI.Ui.CreateLabel("l", f.Canvas, "x", 40f);
        var t = label.Transform;
        var other = new GameObject(f.Scene, "other").Transform;
        object killBy = t;
        switch (way)
        {
            case "own": t.DOScale(2f, 1f); break;
            case "rect": label.RectTransform.DOAnchorPos(new Vector2(5, 5), 1f); killBy = label.RectTransform; break;
            // The sequence itself names no target; only its second part belongs to t. The kill
            // must still return 1 and leave nothing active, so the part on the other object stops
            // along with it.
            case "child": Tweens.Sequence().Append(other.DOScale(2f, 1f)).Append(t.DOScale(2f, 1f)); break;
            case "retargeted": other.DOScale(2f, 1f).SetTarget(t); break;
            case "graphic": label.DOFade(0f, 1f); killBy = label; break;
        }
        f.Step();
        Assert.True(Tweens.IsTweening(killBy));
        // An object no tween has named must answer false, which rules out a lookup that says yes
        // to everything.
        Assert.False(Tweens.IsTweening(new object()));
        Assert.Equal(1, Tweens.Kill(killBy));
        Assert.False(Tweens.IsTweening(killBy));
        // A second kill finds nothing, so the first one has already removed the entry, before any
        // frame was stepped.
        Assert.Equal(0, Tweens.Kill(killBy));
        f.Step();
        Assert.Equal(0, runner.ActiveCount);
        // A target that stayed listed after its last tween would keep this count above zero.
        Assert.Equal(0, runner.TrackedTargetCount);
    }

    [Fact]
    public void A_completing_stop_runs_in_the_order_the_tweens_were_made_and_reaches_one_its_callbacks_start()
    {
        var h = NewHost();
        var t = NewObject(h);
        var other = NewObject(h, "other");
        var log = new List<string>();
        // Belongs to the other object alone, so the kill of t must leave it playing; the last
        // assertion depends on it.
        other.DOMoveY(2f, 1f);
        var first = t.DOScale(2f, 1f).OnComplete(() => log.Add("first"));
        // Two parts of this sequence target t, yet it must count and complete as one.
        Tweens.Sequence().Append(other.DOScale(2f, 1f)).Append(t.DOLocalMove(new Vector3(1, 1, 0), 1f)).Join(t.DORotate(90f, 1f))
            .OnComplete(() => log.Add("sequence"));
        t.DOLocalMoveX(3f, 1f).OnComplete(() =>
        {
            log.Add("last");
            t.DOScale(5f, 1f).OnComplete(() => log.Add("started by last"));
        });
        // Named elsewhere and back again: still the first one made.
        first.SetTarget(other);
        first.SetTarget(t);
        h.Step(1);
        // The four are the first tween, the sequence, the last tween and the one that the last
        // tween's callback starts during this very call. The new one has to be completed too, or t
        // would still be tweening afterwards.
        Assert.Equal(4, Tweens.Kill(t, complete: true));
        Assert.Equal(["first", "sequence", "last", "started by last"], log);
        Assert.False(Tweens.IsTweening(t));
        Assert.True(Tweens.IsTweening(other));
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_after_the_delay()
    {
        var h = NewHost();
        var t = NewObject(h);
        t.DOLocalMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        Run(h, 0.25f);
        Assert.Equal(0f, t.LocalPosition.X);
        // Moves the object during the delay. Had the tween read its start when it was made, it
        // would stand at 5 at the end, halfway from 0 to 10, instead of 8.
        t.LocalPosition = new Vector3(6, 0, 0);
        Run(h, 0.75f);   // 0.5 s into the move from 6 to 10
        Assert.Equal(8f, t.LocalPosition.X, 1);
    }

    // loops, type, seconds played → value of a 0..1 linear float tween of 1 s a loop
    [Theory]
    [InlineData(3, LoopType.Restart, 1.5f, 0.5f)]
    [InlineData(3, LoopType.Restart, 3.5f, 1f)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(2, LoopType.Yoyo, 2.5f, 0f)]
    [InlineData(3, LoopType.Incremental, 1.5f, 1.5f)]
    [InlineData(3, LoopType.Incremental, 5f, 3f)]
    [InlineData(-1, LoopType.Yoyo, 10.25f, 0.25f)]
    public void Loops_restart_yoyo_or_continue(int loops, LoopType type, float at, float expected)
    {
        var h = NewHost();
        float v = 0;
        // Some cases traced: Yoyo at 1.25 s is a quarter of the way back, 0.75, and after both
        // loops it rests at 0. Incremental adds a whole turn per loop, so 1.5 s gives 1.5 and
        // three finished loops hold at 3. With -1 the loops don't end: at 10.25 s ten loops are
        // over, and the eleventh runs forward again, at 0.25.
        Tweens.To(x => v = x, 0f, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        Run(h, at);
        Assert.Equal(expected, v, 2);
    }

    [Fact]
    public void Each_loop_end_is_reported_and_completion_comes_after_the_last()
    {
        var h = NewHost();
        var events = new List<string>();
        Tweens.To(_ => { }, 0f, 1f, 0.5f).SetLoops(3).OnStepComplete(() => events.Add("step")).OnComplete(() => events.Add("done"));
        // The three loops take 1.5 s. The remaining half second would show a fourth step or a
        // second completion.
        Run(h, 2f);
        Assert.Equal(["step", "step", "step", "done"], events);
    }

    [Fact]
    public void Relative_incremental_turns_continue_from_the_last_angle()
    {
        var h = NewHost();
        var t = NewObject(h);
        t.LocalRotation = 30f;
        t.DOLocalRotate(360f, 1f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        Run(h, 2.5f);
        // Two and a half turns of 360 degrees are 900, added to the 30 it started from. The angle
        // is expected to keep growing, not to wrap at 360.
        Assert.Equal(30f + 900f, t.LocalRotation, 1);
    }

    [Fact]
    public void Real_time_tweens_play_while_the_game_is_paused()
    {
        var h = NewHost();
        h.Scene.Time.TimeScale = 0f;
        var a = NewObject(h, "game");
        var b = NewObject(h, "real");
        a.DOScale(2f, 0.2f);
        b.DOScale(2f, 0.2f).SetUpdate(true);
        Run(h, 0.5f);
        // Compared exactly: at time scale zero the game-time tween must not move at all, not even
        // in its first frame.
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.Equal(new Vector3(2, 2, 2), b.LocalScale);

        h.Scene.Time.TimeScale = 0.5f;   // slow motion halves game-time tweens only
        Run(h, 0.2f);
        // 0.2 s of real time is 0.1 s of game time, half of the tween. The wide range keeps the
        // check independent of the default ease.
        Assert.InRange(a.LocalScale.X, 1.2f, 1.9f);
        // Brings game time to 0.225 s, just past the duration of 0.2 s.
        Run(h, 0.25f);
        Assert.Equal(2f, a.LocalScale.X, 3);
    }

    [Fact]
    public void A_sequence_plays_its_parts_in_order_and_reads_later_starts_when_reached()
    {
        var h = NewHost();
        var t = NewObject(h);
        var events = new List<string>();
        var s = Tweens.Sequence()
            .Append(t.DOScale(1.5f, 0.4f).SetEase(Ease.OutCubic).OnComplete(() => events.Add("up")))
            .AppendCallback(() => events.Add("peak"))
            .Append(t.DOScale(1f, 0.3f).OnComplete(() => events.Add("down")))
            .Join(t.DOLocalMoveY(1f, 0.3f).SetEase(Ease.Linear))
            .Insert(0.1f, Tweens.To(_ => events.Add("inserted"), 0f, 1f, 0f))
            .OnComplete(() => events.Add("done"));
        // 0.4 + 0.3: the callback takes no time, the joined move runs beside the second scale, and
        // the insert at 0.1 lies within what is already there.
        Assert.Equal(0.7f, s.Duration, 4);

        // Halfway up, OutCubic gives 0.875, so the scale is about 1.44. The joined move hasn't
        // been reached and Y is still 0.
        Run(h, 0.2f);
        Assert.InRange(t.LocalScale.X, 1.2f, 1.5f);
        Assert.Equal(0f, t.LocalPosition.Y);
        Run(h, 0.35f);   // 0.15 s into the way down: between the peak and 1, never a jump back to 1
        Assert.InRange(t.LocalScale.X, 1.05f, 1.45f);
        Assert.Equal(0.5f, t.LocalPosition.Y, 1);
        Run(h, 0.3f);
        Assert.Equal(1f, t.LocalScale.X, 4);
        // The zero-length insert calls its setter once, ahead of the rest. "up" and "peak" fall on
        // the same moment, 0.4 s, and must keep the order in which they were appended.
        Assert.Equal(["inserted", "up", "peak", "down", "done"], events);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void A_yoyo_sequence_of_two_loops_ends_where_it_began()
    {
        var h = NewHost();
        var t = NewObject(h);
        int calls = 0;
        Tweens.Sequence().Append(t.DOScale(1.15f, 0.25f)).AppendCallback(() => calls++).SetLoops(2, LoopType.Yoyo);
        Run(h, 0.25f);
        Assert.Equal(1.15f, t.LocalScale.X, 3);
        Run(h, 0.35f);
        Assert.Equal(1f, t.LocalScale.X, 3);
        // The callback sits at the turning point. It counts once over both loops, so the way back
        // must not fire it a second time.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens_and_the_sequences_that_hold_them()
    {
        var h = NewHost();
        var t = NewObject(h);
        var other = NewObject(h, "other");
        int completed = 0;
        t.DOLocalMoveX(5, 1f).OnComplete(() => completed++);
        var s = Tweens.Sequence().AppendInterval(0.1f).Append(t.DOScale(3f, 1f)).OnComplete(() => completed++);
        other.DOLocalMoveX(5, 0.5f);
        Run(h, 0.2f);
        // Two single tweens and one sequence: the scale inside the sequence isn't counted on its
        // own.
        Assert.Equal(3, TweenRunner.Of(h.Scene).ActiveCount);

        // The sequence is at 0.2 s, past its interval and inside the scale of t, and falls with
        // it. The second after this outlasts the other object's move, which must finish untouched.
        Assert.Equal(2, t.DOKill());
        Run(h, 1f);
        Assert.False(s.IsActive);
        Assert.Equal(0, completed);
        Assert.True(t.LocalPosition.X < 5);
        Assert.Equal(5f, other.LocalPosition.X, 3);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes()
    {
        var h = NewHost();
        var t = NewObject(h);
        int completed = 0;
        var tw = t.DOLocalMoveX(5, 1f).SetDelay(3f).OnComplete(() => completed++);
        // One frame leaves the tween deep in its 3 s delay, so the kill has to reach the end value
        // of a move that hasn't begun.
        h.Step();
        tw.Kill(complete: true);
        Assert.Equal(5f, t.LocalPosition.X);
        Assert.Equal(1, completed);
        // The handle has ended by now, so this must neither throw nor complete again.
        tw.Kill(complete: true);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_finished_handle_cannot_touch_the_tween_that_reuses_its_slot()
    {
        var h = NewHost();
        var t = NewObject(h);
        var old = t.DOLocalMoveX(1, 0.1f);
        Run(h, 0.2f);
        var fresh = t.DOLocalMoveY(1, 1f);   // takes the pooled core of the finished tween
        old.Kill();
        // Had this reached the new tween, a delay of 100 s would hold Y at 0 through the next 1.1
        // s.
        old.SetDelay(100f);
        Assert.True(fresh.IsActive);
        Run(h, 1.1f);
        Assert.Equal(1f, t.LocalPosition.Y, 3);
        Assert.NotEqual(old, fresh);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tween_without_completing()
    {
        var h = NewHost();
        var t = NewObject(h);
        int completed = 0;
        t.DOScale(2f, 1f).OnComplete(() => completed++);
        h.Step();
        // Destroyed after one frame of play; the 1.5 s that follow exceed the duration, so a tween
        // that outlived its target would report completion by then.
        t.GameObject.Destroy();
        Run(h, 1.5f);
        Assert.Equal(0, completed);
        Assert.Equal(0, TweenRunner.Of(h.Scene).ActiveCount);
    }

    [Fact]
    public void Paths_go_through_their_points_at_constant_speed_and_end_on_the_last()
    {
        var h = NewHost();
        var a = NewObject(h, "a");
        var b = NewObject(h, "b");
        // The segments are 3 and 1 units long, which tells constant speed from equal time per
        // segment: the latter would put the object at (3, 0.5) after 0.75 s instead of at the
        // corner.
        Vector3[] points = [new(0, 0, 0), new(3, 0, 0), new(3, 1, 0)];
        a.DOPath(points, 1f, PathType.Linear).SetEase(Ease.Linear);
        b.DOPath(points, 1f, PathType.CatmullRom).SetEase(Ease.Linear).SetLookAhead(0.05f);
        Run(h, 0.75f);   // three quarters of the 4-unit linear path: the corner
        Assert.Equal(3f, a.Position.X, 1);
        Assert.Equal(0f, a.Position.Y, 1);
        Run(h, 0.3f);
        Assert.Equal(new Vector3(3, 1, 0), a.Position);
        Assert.Equal(3f, b.Position.X, 4);
        Assert.Equal(1f, b.Position.Y, 4);
        // Facing along the path: at the end the curve heads up, so the object's up axis points up.
        Assert.True(b.Up.Y > 0.9f);
    }

    [Fact]
    public void A_shake_follows_the_scene_seed()
    {
        // A fresh host per call, so the seed is the only difference between two runs. Ten samples,
        // two frames apart, span a third of a second, all within the 0.5 s shake.
        Vector3[] Shake(int seed)
        {
            var h = new HeadlessHost(EngineServices.CreateHeadless(TestFolders.New("tween"), seed: seed));
            var t = NewObject(h);
            t.DOShakePosition(0.5f, 1f, 20, 90f);
            var path = new Vector3[10];
            for (int i = 0; i < path.Length; i++)
            {
                h.Step(2);
                path[i] = t.LocalPosition;
            }
            return path;
        }

        Assert.Equal(Shake(3), Shake(3));
        Assert.NotEqual(Shake(3), Shake(4));
    }

    [Fact]
    public void Shakes_and_punches_move_and_settle_where_they_started()
    {
        var h = NewHost();
        var t = NewObject(h);
        // A start away from zero, for position and rotation, tells settling where it began from
        // settling at the origin.
        t.LocalPosition = new Vector3(1, 2, 0);
        t.LocalRotation = 10f;
        float maxOff = 0;
        t.DOShakePosition(0.6f, 0.5f, 20, 90f).OnUpdate(() => maxOff = MathF.Max(maxOff, Vector3.Distance(t.LocalPosition, new Vector3(1, 2, 0))));
        t.DOPunchRotation(30f, 0.4f);
        t.DOPunchScale(new Vector3(0.5f, 0.5f, 0), 0.3f);
        Run(h, 0.2f);
        Assert.NotEqual(10f, t.LocalRotation);
        Run(h, 0.5f);
        // The offset must have been visible, but no larger than the strength of 0.5.
        Assert.InRange(maxOff, 0.1f, 0.5f);
        Assert.Equal(new Vector3(1, 2, 0), t.LocalPosition);
        Assert.Equal(10f, t.LocalRotation, 4);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Delayed_calls_and_float_tweens_with_a_getter()
    {
        var h = NewHost();
        float value = 3;
        bool called = false;
        Tweens.DelayedCall(0.5f, () => called = true, realTime: true);
        Tweens.To(() => value, v => value = v, 7f, 0.5f).SetEase(Ease.Linear);
        // Set before the first frame, so it governs the whole run. The delayed call needs real
        // time to be due: only 0.275 s of game time pass.
        h.Scene.Time.TimeScale = 0.5f;
        Run(h, 0.55f);
        Assert.True(called);
        // 0.55 s of real time at half speed is 0.275 s of game time: 55 % of the way from 3 to 7.
        Assert.Equal(5.2f, value, 2);
    }
}
