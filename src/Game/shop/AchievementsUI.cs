using Vanguard.Engine;
using Vanguard.Game.Achievements;
using Loc = Vanguard.Game.BRWGameDataReader.BannerAdLocations;

namespace Vanguard.Game;

/// <summary>
/// The menu's achievements screen: one row an achievement, the unclaimed ones first (the most
/// advanced on top), then the claimed ones. Rows are made once per menu scene, the first time the
/// screen shows; a claim changes its row in place.
/// </summary>
public sealed class AchievementsUI : Behaviour
{
    /// <summary>The path the row template is loaded from.</summary>
    public const string RowTemplate = "SingleAchievement";

    public GameObject? scrollContent;
    public RectTransform? rect;
    public List<Achievement> allList = new();
    public List<Achievement> claimedList = new();
    public List<IndividualAchievement> allUIAchievements = new();
    public float heightAdd;

    protected override void Start()
    {
        rect = scrollContent?.transform as RectTransform;
        BuildList();
        RefreshTexts();
    }

    protected override void OnEnable()
    {
        if (BRWGameDataReader.Instance is { } r && r.GetBannerValidAtLocation(Loc.Achievements)) AdsManagerVQM.Instance?.ShowBanner();
        else AdsManagerVQM.Instance?.HideBanner();
        RefreshTexts();
    }

    // A language change shows at the next opening.
    private void RefreshTexts()
    {
        foreach (var a in allList) a.UpdateText();
        foreach (var row in allUIAchievements)
            if (row.description is not null && row.achievement is not null) row.description.text = MenuLocalisation.Translate(row.achievement.text);
    }

    private void BuildList()
    {
        allList.Clear();
        claimedList.Clear();
        foreach (var list in AchievementsManager.GetInstance().allAchievements.Values) allList.AddRange(list);
        SortByProgress(allList);
        claimedList.AddRange(allList.Where(a => a.claimed == 1));
        foreach (var a in allList.Where(a => a.claimed != 1)) MakeItem(a);
        foreach (var a in claimedList) MakeItem(a);
    }

    /// <summary>Each position takes, in turn, every later achievement with strictly more progress.</summary>
    public static void SortByProgress(List<Achievement> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (list[j].progress > list[i].progress) (list[i], list[j]) = (list[j], list[i]);
    }

    /// <summary>The content's growth per row, in shares of the list's height, for a screen shape.</summary>
    public static float RowHeight(int width, int height) => (float)width / height * 0.0727f + 0.13999f;

    private void MakeItem(Achievement a)
    {
        heightAdd = RowHeight(Screen.width, Screen.height);
        if (rect is not null) rect.anchorMin = new Vector2(rect.anchorMin.x, rect.anchorMin.y - heightAdd);
        var row = IndividualAchievement.MakeAchievement(a, this);
        if (row is null) return;
        row.name = a.id;
        row.SetUp();
        if (scrollContent is not null) row.transform.SetParent(scrollContent.transform, false);
        row.transform.localScale = Vector3.one;
        row.gameObject.SetActive(true);
        allUIAchievements.Add(row);
    }

    /// <summary>A row's reward was claimed: the medals are already in the wallet; the popup shows them.</summary>
    public void Claim(int medals)
    {
        AdRewardPopup.Instance?.ShowAchievementReward(GameState.AdRewardType.IAP_medals, medals);
        Invoke(nameof(UpdateMedals), 1f);
    }

    public void UpdateMedals() { }

    public void Back()
    {
        if (BRWGameDataReader.Instance is { } r && r.GetBannerValidAtLocation(Loc.MainMenu)) AdsManagerVQM.Instance?.HideBanner();
        var gui = GUIManager.Instance;
        gui?.UpdateQuestsCount();
        gui?.mainGui?.SetActive(true);
        gameObject.SetActive(false);
    }
}
