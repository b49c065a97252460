using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>The whole game over the headless host, started and stepped until the first enemy may be hit.</summary>
internal sealed class CombatRun
{
    public CombatRun(string deviceId = "combat-device", int seed = 7)
    {
        Log.Console = false;
        var dir = TestWorld.NewDirectory();
        var services = EngineServices.CreateHeadless(dir, deviceId, "en-US", new ManualWallClock(new DateTime(2026, 5, 2, 8, 0, 0, DateTimeKind.Utc)), seed);
        Host = new HeadlessHost(services);
        GameBootstrap.Build(Host.Scene);
        Host.Step();
        StepUntilReady();
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public LevelManager LM => LevelManager.instance;
    public GameManager GM => GameManager.instance;

    /// <summary>Steps until the current enemy has appeared (at most <paramref name="maxFrames"/>); true when it did.</summary>
    public bool StepUntilReady(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (LM.CheckReadyEnemy()) return true;
            Host.Step();
        }
        return LM.CheckReadyEnemy();
    }

    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

    /// <summary>Goes to a level and waits until its enemy may be hit.</summary>
    public void JumpTo(int gameLevel)
    {
        LM.DebugJumpToLevel(gameLevel);
        Assert.True(StepUntilReady());
    }

    /// <summary>A knife object to hand to the level manager and the boss.</summary>
    public TestKnife NewKnife(BigInteger power, int numKnife = 1, float minDmg = 0f, Vector2? direction = null)
    {
        var k = new GameObject(Scene, "Knife").AddComponent<TestKnife>();
        k.Set(power, numKnife, minDmg, direction ?? -Vector2.UnitY);
        return k;
    }
}

/// <summary>A knife whose power, count and direction a test sets.</summary>
internal sealed class TestKnife : KnifeController
{
    public void Set(BigInteger power, int numKnife, float minDmg, Vector2 direction)
    {
        mPower = power;
        mNumKnife = numKnife;
        MinDMG = minDmg;
        mDirection = direction;
    }
}
