using Quenmarrow.Tests;

namespace Quenmarrow.Engine.Tests.Graphics;

/// <summary>A run that nobody draws skips the particles' motion, and must not change anything else.</summary>
public sealed class ParticleLifeTests
{
    [Theory]
    [InlineData(10, 7, 45f)]
    [InlineData(43, 30, 200f)] // lives run down several at a time, with a few left over
    public void An_undrawn_run_keeps_the_same_lives_and_the_same_random_numbers_as_a_drawn_one(int pool, int burst, float rate)
    {
        (List<int> Alive, int Next) Play(bool drawn)
        {
            var h = new HeadlessHost(EngineServices.CreateHeadless(TestFolders.New("particles")));
            if (drawn) h.Graphics = new NullGraphics();
            var ps = new GameObject(h.Scene, "fx").AddComponent<ParticleSystem>();
            // A small pool that fills up, so how many are alive decides how many a burst or the stream adds.
            ps.MaxParticles = pool;
            ps.Burst = burst;
            ps.RateOverTime = rate;
            ps.Duration = 0.5f;
            ps.StartLifetime = new MinMax(0.05f, 0.4f);
            var alive = new List<int>();
            for (int frame = 0; frame < 120; frame++)
            {
                if (frame % 60 == 0) ps.Play();
                h.Step();
                alive.Add(ps.AliveCount);
            }
            return (alive, h.Scene.Services.Random.Next());
        }

        var drawnRun = Play(true);
        var undrawnRun = Play(false);
        Assert.Contains(pool, drawnRun.Alive);
        Assert.Contains(0, drawnRun.Alive);
        Assert.Equal(drawnRun.Alive, undrawnRun.Alive);
        Assert.Equal(drawnRun.Next, undrawnRun.Next);
    }

    [Theory]
    [InlineData("stays", 5)]
    [InlineData("hidden", 5)]
    [InlineData("hidden and played", 10)] // the burst played while hidden waits with it, then ages with the next
    public void An_idle_system_plays_again_once_a_frame_whatever_happened_to_it_meanwhile(string meanwhile, int aliveLate)
    {
        var h = new HeadlessHost(EngineServices.CreateHeadless(TestFolders.New("particles")));
        var ps = new GameObject(h.Scene, "fx").AddComponent<ParticleSystem>();
        ps.Burst = 5;
        ps.StartLifetime = 0.5f;
        ps.Play();
        h.Step(40);
        Assert.Equal(0, ps.AliveCount);
        if (meanwhile != "stays")
        {
            ps.GameObject.SetActive(false);
            if (meanwhile == "hidden and played") ps.Play();
            h.Step(3);
            ps.GameObject.SetActive(true);
        }
        ps.Play();
        h.Step(27);
        Assert.Equal(aliveLate, ps.AliveCount);
        h.Step(5);
        Assert.Equal(0, ps.AliveCount);
    }
}
