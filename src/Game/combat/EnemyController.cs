using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A normal enemy: a food with no hit points. Every knife cuts it; the piece that holds the centre stays the
/// enemy, and it is beaten once a cut passes within 0.1 units of its centre.
/// </summary>
public class EnemyController : Component
{
    /// <summary>Colour of the enemy's hit and death effects.</summary>
    public Color FXColor = Color.White;

    /// <summary>Picture of the food (also kept by the collection).</summary>
    public Sprite? Sprite;

    protected Renderer? mMaterial;
    protected Tween? mCustomTransformTeen;

    public virtual void Init(LevelConfig config) { }

    public virtual bool CheckWin() => false;

    /// <summary>Hit reaction: a brief flash and a small knock-back along the knife's direction.</summary>
    public void OnKnifeHit(Vector2 direction) { }

    public virtual void OnWin() { }

    public void GenerateCounterAttack(float reloadTime, float range, string path) { }

    public void GenerateShield(ShiedConfig config, int numShied) { }
}
