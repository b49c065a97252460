using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// Builds the board into the main menu: a podium button under the settings gear, and the card it opens under the
/// stage strip, holding the player's entry and five others side by side, highest score on the left.
/// </summary>
public static class LeaderboardScene
{
    private const float sAvatar = 88f;
    private const float sEntryWidth = 100f;

    /// <summary>
    /// The card's centre left of the screen's middle: it fits between the popup buttons down the left and the
    /// bonus buttons down the right (the time-boss button among them), covering neither.
    /// </summary>
    private const float sCardShift = -56f;

    /// <summary>Builds the board under <paramref name="root"/> (the menu's root rectangle) and returns its manager.</summary>
    public static LeaderboardManager Build(MainMenu menu, RectTransform root)
    {
        var managerObject = Ui.CreateRect("LeaderboardManager", root.Transform);
        managerObject.Stretch();
        menu.leaderboardManager = managerObject.GameObject;

        // The card: a dark rounded panel with the rank at its top and the row of entries.
        var card = Ui.CreateImage("LeaderboardScrollView", managerObject.Transform, new Color(30, 24, 54, 215), 40f);
        card.OutlineColor = new Color(255, 255, 255, 70);
        card.OutlineWidth = 4f;
        card.ShadowColor = MenuLook.Shadow;
        card.ShadowOffset = new Vector2(0f, -8f);
        card.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(sCardShift, -318f), new Vector2(6 * sEntryWidth + 44f, 276f));
        // A press on the card closes it, as the podium does.
        var cardButton = card.GameObject.AddComponent<Button>();
        cardButton.HighlightedColor = card.Color;

        var podium = Podium("Title", card.Transform, 46f);
        podium.Place(new Vector2(0f, 1f), new Vector2(26f, -14f), new Vector2(46f, 46f));
        var rank = Ui.CreateLabel("Rank", card.Transform, "", 44f);
        rank.Alignment = TextAnchor.MiddleLeft;
        MenuLook.Chunky(rank, 44f);
        rank.RectTransform.Place(new Vector2(0f, 1f), new Vector2(84f, -10f), new Vector2(400f, 56f));

        // What the board says about itself, at the right of the top line: offline, samples, a refused score.
        var status = Ui.CreateLabel("Status", card.Transform, "", 34f);
        status.Alignment = TextAnchor.MiddleRight;
        MenuLook.Chunky(status, 34f, null, 3f);
        status.LineSpacing = 0.9f;
        status.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-26f, -2f), new Vector2(520f, 72f));

        var row = Ui.CreateRect("LeaderboardContainer", card.Transform);
        row.Stretch(22f, 22f, 70f, 14f);
        var layout = row.GameObject.AddComponent<LinearLayout>();
        layout.Axis = Axis.Horizontal;
        layout.Spacing = 0f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        var manager = managerObject.GameObject.AddComponent<LeaderboardManager>();
        manager.leaderboardScrollView = card.GameObject;
        manager.leaderboardContainer = row.GameObject;
        manager.MyLeaderboardEntry = Entry("MyLeaderboardEntry", row.Transform);
        for (int i = 0; i < LeaderboardManager.LEADERBOARD_TOTAL_ENTRY - 1; i++)
            manager.OtherLeaderboardEntry.Add(Entry("LeaderboardEntry" + i, row.Transform));
        var rankView = managerObject.GameObject.AddComponent<LeaderboardRankView>();
        rankView.Label = rank;
        rankView.Status = status;
        rankView.Manager = manager;
        card.GameObject.SetActive(false);

        // The podium button, right under the settings gear.
        var disc = Ui.CreateImage("LeaderboardButton", root.Transform, new Color(255, 255, 255, 235), 56f);
        disc.OutlineColor = MenuLook.CardEdge;
        disc.OutlineWidth = 5f;
        disc.ShadowColor = MenuLook.Shadow;
        disc.ShadowOffset = new Vector2(0f, -7f);
        disc.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-26f, -164f), new Vector2(112f, 112f));
        var button = disc.GameObject.AddComponent<Button>();
        Podium("Icon", disc.Transform, 70f).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -2f), new Vector2(70f, 70f));
        disc.GameObject.AddComponent<ButtonPressFX>();
        void Toggle()
        {
            bool open = !card.GameObject.ActiveSelf;
            manager.ShowLeaderboard(open);
            if (!open) return;
            MenuFX.Pop(card.Transform, 1.06f, 0.12f, 0.1f);
            manager.OnBoardOpened();
        }
        button.OnClick.AddListener(Toggle);
        cardButton.OnClick.AddListener(Toggle);
        return manager;
    }

    private static LeaderboardEntry Entry(string name, Transform parent)
    {
        var rt = Ui.CreateRect(name, parent);
        rt.SizeDelta = new Vector2(sEntryWidth, 190f);
        var entry = rt.GameObject.AddComponent<LeaderboardEntry>();

        var border = Ui.CreateImage("fbBorder", rt.Transform, LeaderboardEntry.sOtherBorder, (sAvatar + 12f) / 2f);
        border.RaycastTarget = false;
        border.ShadowColor = MenuLook.Shadow;
        border.ShadowOffset = new Vector2(0f, -5f);
        border.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(sAvatar + 12f, sAvatar + 12f));
        var avatar = Ui.CreateImage("fbAvatar", border.Transform, Color.White, sAvatar / 2f);
        avatar.RaycastTarget = false;
        avatar.PreserveAspect = true;
        avatar.RectTransform.Stretch(6f, 6f, 6f, 6f);

        var badge = Ui.CreateImage("fbScoreBG", rt.Transform, LeaderboardEntry.sOtherScoreBG, 22f);
        badge.RaycastTarget = false;
        badge.OutlineColor = new Color(0, 0, 0, 90);
        badge.OutlineWidth = 3f;
        badge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -sAvatar - 8f), new Vector2(sEntryWidth - 14f, 50f));
        var score = Ui.CreateLabel("fbScore", badge.Transform, "", 38f);
        MenuLook.Chunky(score, 38f, new Color(20, 30, 20), 4f);
        score.RectTransform.Stretch(6f, 6f, 2f, 4f);

        entry.fbAvatar = avatar;
        entry.fbBorder = border;
        entry.fbScoreBG = badge;
        entry.fbScore = score;
        return entry;
    }

    /// <summary>Three steps of a podium, gold in the middle, in a square of <paramref name="size"/>.</summary>
    private static RectTransform Podium(string name, Transform parent, float size)
    {
        var rt = Ui.CreateRect(name, parent);
        float w = size / 3f;
        Step(rt.Transform, "Silver", new Color(196, 204, 220), -w, w, size * 0.55f);
        Step(rt.Transform, "Gold", new Color(255, 196, 40), 0f, w, size * 0.85f);
        Step(rt.Transform, "Bronze", new Color(222, 140, 70), w, w, size * 0.4f);
        return rt;
    }

    private static void Step(Transform parent, string name, Color color, float x, float w, float h)
    {
        var img = Ui.CreateImage(name, parent, color, w * 0.18f);
        img.RaycastTarget = false;
        img.OutlineColor = new Color(60, 40, 30, 200);
        img.OutlineWidth = 2.5f;
        img.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(x, 0f), new Vector2(w - 1f, h));
    }
}

/// <summary>Writes the top line of the card: the player's rank when the server has given one, and what the board
/// says about itself (offline, made-up opponents, a score another install holds).</summary>
public sealed class LeaderboardRankView : Component
{

    private static readonly Color sNoteColor = new(205, 205, 220);
    private static readonly Color sWarningColor = new(255, 196, 80);

    public Label? Label;
    public Label? Status;
    public LeaderboardManager? Manager;
    private int mShown = -1;
    private LeaderboardStatus mShownStatus = (LeaderboardStatus)(-1);
    private bool mShownSamples;
    private string? mShownLanguage;

    /// <summary>The top line's note for <paramref name="status"/>, with made-up opponents on the board or not.</summary>
    public static string Note(LeaderboardStatus status, bool samples) => status switch
    {
        LeaderboardStatus.Offline => LocalizationManager.instance.GetString(eLocalizationID.BOARD_OFFLINE, null),
        LeaderboardStatus.HeldElsewhere => LocalizationManager.instance.GetString(eLocalizationID.BOARD_HELD_ELSEWHERE, null),
        _ => samples ? LocalizationManager.instance.GetString(eLocalizationID.BOARD_SAMPLES, null) : "",
    };

    protected override void Update()
    {
        if (Manager is null) return;
        var status = Manager.Status;
        // Offline, the last rank the server gave is no longer the board's.
        int rank = status == LeaderboardStatus.Offline ? 0 : Manager.lastScoreRank;
        if (Label is not null && rank != mShown)
        {
            mShown = rank;
            Label.Text = rank > 0 ? "#" + rank.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }
        bool samples = Manager.ShowsSamples;
        var language = LocalizationManager.instance.CurrentLanguage;
        if (Status is null || (status == mShownStatus && samples == mShownSamples && language == mShownLanguage)) return;
        mShownStatus = status;
        mShownSamples = samples;
        mShownLanguage = language;
        Status.Text = Note(status, samples);
        Status.Color = status == LeaderboardStatus.HeldElsewhere ? sWarningColor : sNoteColor;
    }
}
