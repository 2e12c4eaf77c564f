/*
 * Shows a campaign's progress as pairs of locked and unlocked objects, one pair per level button.
 * Awake reads the count from the key a subclass supplies, and Start, which runs after it, switches
 * the pairs; later changes to the key do not redraw the grid.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// A campaign's grid of 16 level buttons: buttons 1 to the campaign's progress key show open, the
/// rest locked. The eight campaigns differ only in their key.
/// </summary>
public abstract class CampaignUnlock : Behaviour
{
    public const int ButtonCount = 16;

    public GameObject?[] locked = new GameObject?[ButtonCount];
    public GameObject?[] unlocked = new GameObject?[ButtonCount];
    public int unlockedCount;

    /// <summary>The campaign's progress key, "campaign&lt;n&gt;Completed".</summary>
    public abstract string Key { get; }

    protected override void Awake()
    {
        // Progress 0 is raised to 1 and stored, so the first level is open on a fresh store.
        if (Prefs.GetInt(Key) == 0) Prefs.SetInt(Key, 1);
        unlockedCount = Prefs.GetInt(Key);
    }

    protected override void Start()
    {
        for (int i = 1; i <= ButtonCount; i++)
        {
            // Buttons count from 1: progress 3 opens 1 to 3 and locks 4 to 16, and 16 or more
            // opens the whole grid.
            bool open = i <= unlockedCount;
            LegacyLook.SetActive(At(unlocked, i), open);
            LegacyLook.SetActive(At(locked, i), !open);
        }
    }

    /// <summary>
    /// Turns the 1-based button number into an array index, and gives null when the array is
    /// shorter than the grid.
    /// </summary>
    private static GameObject? At(GameObject?[] list, int i) => i - 1 < list.Length ? list[i - 1] : null;
}

public sealed class Campaign1_Unlock : CampaignUnlock { public override string Key => "campaign1Completed"; }
public sealed class Campaign2_Unlock : CampaignUnlock { public override string Key => "campaign2Completed"; }
public sealed class Campaign3_Unlock : CampaignUnlock { public override string Key => "campaign3Completed"; }
public sealed class Campaign4_Unlock : CampaignUnlock { public override string Key => "campaign4Completed"; }
public sealed class Campaign5_Unlock : CampaignUnlock { public override string Key => "campaign5Completed"; }
public sealed class Campaign6_Unlock : CampaignUnlock { public override string Key => "campaign6Completed"; }
public sealed class Campaign7_Unlock : CampaignUnlock { public override string Key => "campaign7Completed"; }
public sealed class Campaign8_Unlock : CampaignUnlock { public override string Key => "campaign8Completed"; }
