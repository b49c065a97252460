using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

public partial class LevelManager
{
    /// <summary>Set when a cut left no piece over the centre: the enemy counts as destroyed on the next frame.</summary>
    private bool mEnemyCutAway;

    /// <summary>
    /// After a cut through the enemy: the piece that holds the enemy's centre stays the enemy, every other piece
    /// falls away. A cut that leaves no piece over the centre destroys the enemy, so the level always ends.
    /// </summary>
    public void OnSliceFinish(List<SliceResult> result, KnifeController knife)
    {
        if (result.Count == 0) return;
        var enemy = mCurrentEnemy;
        if (enemy is null)
        {
            for (int r = 0; r < result.Count; r++)
                foreach (var p in result[r].Pieces) p.GameObject.Destroy();
            return;
        }

        // The enemy's own result (normally the first and only one).
        int own = 0;
        for (int r = 0; r < result.Count; r++)
        {
            if (ReferenceEquals(result[r].Original, enemy.GameObject))
            {
                own = r;
                break;
            }
        }

        var centre = Transform.Position.AsVector2();
        if (enemy.Alive()) centre = enemy.Transform.Position.AsVector2();
        SlicedPiece? main = null;
        for (int r = 0; r < result.Count; r++)
        {
            var pieces = result[r].Pieces;
            for (int i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                bool isMain = r == own && main is null && piece.Contains(centre);
                if (isMain) main = piece;
                knife.ProcessFruitPiece(piece.GameObject, isMain);
            }
        }

        if (main is not null && main.GameObject.GetComponent<EnemyController>() is { } next)
        {
            main.GameObject.Name = "Enemy";
            mCurrentEnemy = next;
            next.OnKnifeHit(knife.Direction);
            return;
        }

        if (ReferenceEquals(result[own].Original, enemy.GameObject))
        {
            // No piece holds the centre: the old object is gone with the cut, so the enemy is destroyed here.
            EnemyController.PlayDeathFeedback(this, centre.AsVector3(), enemy.FXColor);
            mEnemyCutAway = true;
        }
    }

    /// <summary>True when the current enemy was cut away without a centre piece and the level is about to end.</summary>
    public bool IsEnemyCutAway => mEnemyCutAway;
}

public partial class LevelManager
{
    /// <summary>
    /// Jumps straight to a level (a debug start and test aid): the current enemy goes, the level and its formulas
    /// move, and the level's enemy appears (a boss after its announcement). Nothing is paid and no level-up is counted.
    /// </summary>
    public void DebugJumpToLevel(int gameLevel)
    {
        var gm = Game;
        gm.SaveData.GameLevel = Math.Max(0, gameLevel);
        FormularManager.UpdateEnemyHPAndReward();
        StopAllCoroutines();
        ReleaseDeathSlowMotion();
        if (mCurrentEnemy.Alive()) mCurrentEnemy.GameObject.Destroy();
        if (mReward.Alive()) mReward.Destroy();
        mReward = null;
        mEnemyCutAway = false;
        IsReady = false;
        ClearEnemy();
        LoadLevelConfig();
        StartCoroutine(CRAnnounceAndGenerate());
        // The menu's level-bound buttons follow the new level.
        gm.UpdateBonusState(GameManager.eBonusType.NUM);
        if (TimeBossManager.IsInstanceValid()) TimeBoss.UpdateUI();
    }
}
