/*
 * Holds what one board row shows and repaints its widgets whenever that state changes.
 * LeaderboardManager calls Init to give a row a profile and score, then SetSample(true) if the
 * opponent is made up, in that order because Init clears the sample mark. Score and IsUser then
 * decide the row's place in the sort, and rows of other players are hidden while their score is 0.
 */
using System.Globalization;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>One player on the board: the picture in a coloured frame, and the score on its badge.</summary>
public class LeaderboardEntry : Component
{
    public static readonly Color sMyBorder = Color.White;
    public static readonly Color sMyScoreBG = new(230, 41, 55);
    public static readonly Color sOtherBorder = new(85, 154, 255);
    public static readonly Color sOtherScoreBG = new(0, 175, 0);
    public static readonly Color sSampleBorder = new(150, 150, 165);
    public static readonly Color sSampleScoreBG = new(118, 118, 130);

    public Image? fbAvatar;
    public Label? fbScore;
    public Image? fbBorder;
    public Image? fbScoreBG;
    public FBProfileData fbProfieData = new();

    private long m_score;
    private int m_iIsUser;
    private bool m_bIsUserRank;
    private int m_iRank;
    private bool mSample;

    public long Score => m_score;
    public int IsUser => m_iIsUser;
    public bool IsUserRank => m_bIsUserRank;
    public int Rank => m_iRank;

    /// <summary>A made-up opponent, drawn greyed so that nobody takes it for a real player.</summary>
    public bool IsSample => mSample;

    public void Init(FBProfileData thisData, long thisScore, int thisRank, bool bIsUserRank)
    {
        // The reference itself matters: a picture that arrives late is dropped when the row no
        // longer holds the profile object it was requested for.
        fbProfieData = thisData;
        mSample = false;
        UpdateMyImage();
        SetScore(thisScore);
        m_iRank = thisRank;
        m_bIsUserRank = bIsUserRank;
        ApplyColours();
    }

    public void SetSample(bool sample)
    {
        mSample = sample;
        ApplyColours();
        UpdateMyImage();
    }

    public void SetScore(long thisScore)
    {
        // The text check lets a first score of 0 through: it equals the field's default, but an
        // empty label still needs its "0".
        if (thisScore == m_score && fbScore is not null && fbScore.Text.Length > 0) return;
        m_score = thisScore;
        if (fbScore is not null) fbScore.Text = thisScore.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the profile's picture (none yet: the frame stays empty until it arrives).</summary>
    public void UpdateMyImage()
    {
        if (fbAvatar is null) return;
        fbAvatar.Sprite = fbProfieData.ProfileTexture;
        fbAvatar.Color = fbProfieData.ProfileTexture is null ? new Color(255, 255, 255, 60)
            : mSample ? new Color(255, 255, 255, 120)
            : Color.White;
    }

    public void SetIsMyEntry(bool isMe)
    {
        // The scale change is relative, so a repeated call must stop here; otherwise a row at 1.25
        // would grow to 1.5.
        if (isMe == (m_iIsUser == 1)) return;
        var s = Transform.LocalScale;
        float d = isMe ? 0.25f : -0.25f;
        Transform.LocalScale = new System.Numerics.Vector3(s.X + d, s.Y + d, s.Z);
        m_iIsUser = isMe ? 1 : 0;
        ApplyColours();
    }

    private void ApplyColours()
    {
        bool me = m_iIsUser == 1;
        // The player's own colours win over the sample ones.
        if (fbBorder is not null) fbBorder.Color = me ? sMyBorder : mSample ? sSampleBorder : sOtherBorder;
        if (fbScoreBG is not null) fbScoreBG.Color = me ? sMyScoreBG : mSample ? sSampleScoreBG : sOtherScoreBG;
    }
}
