using Vanguard.Engine;

namespace Vanguard.Game;

// The HUD's readouts and small panels that other parts of the mission drive: the suicide-bomber
// warning, the low-health signal, the recovery-kit offer, the armour offer and the gain animations.
public sealed partial class GUIManagerInGame
{
    public GameObject? suicideAttackWarning, attackWarning, rangeWarning;
    public Text? suicideDistance;
    public GameObject? medalsGainedAnim, cashGainedAnim;
    public GameObject? armorHUDAdButton, armorHUDEquipButton, armorGlow;
    public GameObject? injectionPanel, injectionButtonAds, injectionButtonMedals;
    public int injectionPrice = 20;
    public bool injectionAlreadyShown;

    public void EnableSuicideWarning(bool enable) => suicideAttackWarning?.SetActive(enable);

    public void SetSuicideWarningTypeAttack(bool isAttack)
    {
        attackWarning?.SetActive(isAttack);
        rangeWarning?.SetActive(!isAttack);
    }

    public void DisableWarningAfterDelay(float sec) => Invoke(nameof(DisableSuicideWarning), sec);

    /// <summary>Hides the warning, but only its range variant: an attack warning stays up.</summary>
    public void DisableSuicideWarning()
    {
        if (rangeWarning is not null && rangeWarning.activeSelf) suicideAttackWarning?.SetActive(false);
    }

    // The health code signals low health; the HUD shows nothing for it.
    public void AnimateLowHealth() { }
    public void DeAnimateLowHealth() { }

    public void DisableInjection() => injectionPanel?.SetActive(false);
}
