using Quenmarrow.Engine;

#pragma warning disable CS0169, CS0649, CS0414 // filled in as the pieces land

namespace Quenmarrow;

/// <summary>The picture behind the play field; a new one cross-fades in at level-up.</summary>
public class BackgroudManager : SingletonMono<BackgroudManager>
{
    public Sprite[] Sprites = [];
    private SpriteRenderer? mBGSpriteRenderer;
    private SpriteRenderer? mFadeBG;

    public void ChangeBG() { }
}
