/*
 * Shows one achievement record as a row and lets the player collect its reward. MakeAchievement
 * clones the template, ties the row to its record and parent screen and wires the claim button,
 * but leaves the texts alone, so SetUp has to run afterwards. SetUp redraws everything from the
 * record and can be repeated; ClaimReward changes the record, reports the reward to the parent and
 * then redraws through SetUp.
 */
using Vanguard.Engine;
using Vanguard.Game.Achievements;

namespace Vanguard.Game;

/// <summary>One row of the achievements screen: reward, text, progress, and a claim button once completed.</summary>
public sealed class IndividualAchievement : Behaviour
{
    public Text? rewardValue, description, progressText;
    public GameObject? tickMark, completedButton, claimButton, bgProgress;
    /// <summary>The progress bar; it carries the fill image.</summary>
    public GameObject? progress;
    public Achievement? achievement;
    public AchievementsUI? parent;

    /// <summary>Makes a row from the row template for a record; null (and a log line) without the template.</summary>
    public static IndividualAchievement? MakeAchievement(Achievement record, AchievementsUI parent)
    {
        if (Resources.Load<GameObject>(AchievementsUI.RowTemplate) is not { } template)
        {
            Log.Error("Achievement row template \"" + AchievementsUI.RowTemplate + "\" is missing");
            return null;
        }
        var row = Instantiate(template).GetComponent<IndividualAchievement>();
        if (row is null)
        {
            Log.Error("Achievement row template \"" + AchievementsUI.RowTemplate + "\" has no row component");
            return null;
        }
        row.achievement = record;
        row.parent = parent;
        row.claimButton?.GetComponent<Button>()?.onClick.AddListener(row.ClaimReward);
        return row;
    }

    /// <summary>"+ 07" below ten, "+ 61" above.</summary>
    public static string RewardText(int reward) => (reward < 10 ? "+ 0" : "+ ") + Invariant.ToText(reward);

    /// <summary>Whole percent, cut down: 0.579 shows "57 %".</summary>
    public static string ProgressText(float progress) => Invariant.ToText((int)(progress * 100f)) + " %";

    public void SetUp()
    {
        if (achievement is not { } a) return;
        if (rewardValue is not null) rewardValue.text = RewardText(a.reward);
        // The record's text is brought up to date before it is read for the description below.
        a.UpdateText();
        if (description is not null) description.text = MenuLocalisation.Translate(a.text);
        if (progress?.GetComponent<Image>() is { } fill) fill.fillAmount = a.progress;
        if (progressText is not null) progressText.text = ProgressText(a.progress);
        // Exactly one of the three states holds, and claimed wins over completed. A record with
        // completed 1 and claimed 0 shows the claim button; once claimed is 1 the reward and
        // button give way to the tick mark.
        bool claimed = a.claimed == 1, done = a.completed == 1 && !claimed, open = !done && !claimed;
        progress?.SetActive(open);
        bgProgress?.SetActive(open);
        progressText?.gameObject.SetActive(open);
        rewardValue?.gameObject.SetActive(!claimed);
        claimButton?.SetActive(done);
        tickMark?.SetActive(claimed);
        completedButton?.SetActive(claimed);
    }

    public void ClaimReward()
    {
        // The pattern lets through only a completed record not yet claimed, so a missing record,
        // an unfinished one or one already marked as claimed pays nothing.
        if (achievement is not { completed: 1, claimed: not 1 } a) return;
        a.Claim();
        parent?.Claim(a.reward);
        SetUp();
    }
}
