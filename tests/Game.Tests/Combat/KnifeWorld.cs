using System.Numerics;
using System.Reflection;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests.Combat;

/// <summary>
/// The whole game over the headless host with a plain round food (or boss) of known size as the level's enemy,
/// ready to be hit, so the spawner's and the knives' geometry can be checked against it.
/// </summary>
internal sealed class KnifeWorld : IDisposable
{
    private static readonly FieldInfo sCurrentEnemy = typeof(LevelManager).GetField("mCurrentEnemy", BindingFlags.NonPublic | BindingFlags.Instance)!;
    private static readonly FieldInfo sStatValue = typeof(FormularManager).GetField("sStatValue", BindingFlags.NonPublic | BindingFlags.Static)!;

    public readonly List<KnifeController> Thrown = new();

    public KnifeWorld(float frameTime = 1f / 60f)
    {
        CombatGate.Reset();
        World = new TestWorld();
        World.Host.Clock.Step = frameTime;
        GameBootstrap.Build(World.Scene);
        Host.Step();
        Km.EventKnifeThrown += k => Thrown.Add(k);
    }

    public TestWorld World { get; }
    public HeadlessHost Host => World.Host;
    public Scene Scene => World.Scene;
    public KnifeManager Km => KnifeManager.instance;
    public LevelManager Lm => LevelManager.instance;
    public GameManager Gm => GameManager.instance;

    public Vector2 Centre
    {
        get
        {
            var p = Lm.Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Replaces the level's enemy by a round one of <paramref name="radius"/> at the centre and makes it ready.</summary>
    public EnemyController PlaceEnemy(float radius = 1.5f, bool boss = false)
    {
        if (Lm.CurrentEnemy.Alive()) Lm.CurrentEnemy.GameObject.Destroy();
        // A template, so that the pieces of a cut are enemies again.
        string path = "Test/RoundEnemy_" + radius.ToString(System.Globalization.CultureInfo.InvariantCulture) + (boss ? "_boss" : "");
        Scene.Services.Resources.RegisterPrefab(path, parent => BuildEnemy(Scene, parent, radius, boss));
        var go = Scene.Services.Resources.Instantiate(path)!;
        go.Transform.Position = new Vector3(Centre, 0);
        var e = go.GetComponent<EnemyController>()!;
        sCurrentEnemy.SetValue(Lm, e);
        Lm.IsReady = true;
        return e;
    }

    private static GameObject BuildEnemy(Scene scene, Transform? parent, float radius, bool boss)
    {
        var go = new GameObject(scene, "Enemy", parent);
        go.Layer = Layers.Enemy;
        var points = new Vector2[32];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        go.AddComponent<PolygonCollider>().SetPoints(points);
        if (!boss) go.AddComponent<Sliceable>().SetOutline(points, new Vector2[points.Length]);
        if (boss) go.AddComponent<CoconutController>();
        else go.AddComponent<EnemyController>();
        return go;
    }

    /// <summary>Unlocks the first <paramref name="count"/> kinds at level 1 with <paramref name="evolutions"/> evolutions.</summary>
    public void Unlock(int count, int evolutions = 0)
    {
        var data = Gm.SaveData;
        data.KnivesLevel.Clear();
        data.KnivesReset.Clear();
        for (int i = 0; i < count; i++)
        {
            data.KnivesLevel.Add(1);
            data.KnivesReset.Add(evolutions);
            FormularManager.UpdateKnifeValue(i);
        }
    }

    /// <summary>Sets a stat's value directly (critical chance and damage).</summary>
    public static void SetStatValue(eStat stat, double value) => ((double[])sStatValue.GetValue(null)!)[(int)stat] = value;

    public Vector2 ScreenOf(Vector2 world) => Scene.Camera.WorldToScreenPoint(world);

    /// <summary>Knives of the spawner flying, hanging or tumbling right now.</summary>
    public int LiveKnives()
    {
        var all = new List<KnifeController>();
        Scene.FindObjectsOfType(all);
        int n = 0;
        foreach (var k in all)
            if (k.GameObject.Transform.Parent?.GameObject.Name != "Templates" && !k.GameObject.IsDestroyPending) n++;
        return n;
    }

    public void Dispose()
    {
        CombatGate.Reset();
        World.Dispose();
    }
}
