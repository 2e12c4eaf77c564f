using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The popup that announces a granted reward (a picture per reward, a text), and the medal claim
/// animation of the achievements screen. While the mission runs it holds the game still.
/// </summary>
public sealed class AdRewardPopup : Behaviour
{
    public static AdRewardPopup? Instance { get; private set; }
    static AdRewardPopup() => StaticReset.Register(() => Instance = null);

    /// <summary>One picture object per reward, indexed by the reward's value.</summary>
    public List<GameObject?> rewardImages = new();
    public GameObject? popUp;
    /// <summary>The text the popup shows.</summary>
    public string rewardText = "";
    /// <summary>The label that shows <see cref="rewardText"/>.</summary>
    public Text? rewardTextLabel;
    public AudioClip? rewardSound;
    /// <summary>The audio source on the popup's own object.</summary>
    public AudioSource? source;
    public GameObject? claimAnimatorObject;
    /// <summary>Medals waiting for the claim animation to end.</summary>
    public int _medals;

    protected override void Awake()
    {
        Instance = this;
        source = GetComponent<AudioSource>();
    }

    private static bool SoundOn => Prefs.GetInt("soundfx", 0) == 1;
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    private static bool MissionRunning => GUIManagerInGame.Instance is { } hud && hud.stateGame == GUIManagerInGame.GamePlayState.GAME;

    public void ShowPopup(GameState.AdRewardType reward, int quantity, bool disable)
    {
        StartCoroutine(PlayRewardSound());
        if (MissionRunning) Time.timeScale = 0f;
        foreach (var image in rewardImages) if (image != null) image.SetActive(false);
        rewardText = TypeAndAmount(reward, quantity);
        if (rewardTextLabel != null) rewardTextLabel.text = rewardText;
        int index = (int)reward;
        if (index >= 0 && index < rewardImages.Count && rewardImages[index] is { } picture && picture != null) picture.SetActive(true);
        if (popUp != null) popUp.SetActive(true);
        if (disable)
        {
            // Real seconds: the popup has stopped play time, so a wait on it would never end.
            if (_hide is not null) StopCoroutine(_hide);
            _hide = StartCoroutine(HideAfter(HideSeconds));
        }
    }

    /// <summary>Real seconds the popup stays up when it hides itself.</summary>
    public const float HideSeconds = 3f;
    private Coroutine? _hide;

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        _hide = null;
        HidePopup();
    }

    // Real time: the popup holds a running mission still.
    private IEnumerator PlayRewardSound()
    {
        yield return new WaitForSecondsRealtime(0.1f);
        if (source == null) yield break;
        source.clip = rewardSound;
        if (SoundOn) source.Play();
    }

    public void HidePopup()
    {
        if (_hide is not null) { StopCoroutine(_hide); _hide = null; }
        if (MissionRunning) Time.timeScale = 1f;
        if (popUp != null) popUp.SetActive(false);
    }

    public void ShowAchievementReward(GameState.AdRewardType reward, int quantity)
    {
        _medals = quantity;
        if (SoundOn && source != null)
        {
            source.clip = rewardSound;
            source.Play();
        }
        PlayClaimAnimation();
    }

    public void PlayClaimAnimation()
    {
        Log.Info(transform.root.gameObject.name);
        if (claimAnimatorObject != null) claimAnimatorObject.SetActive(true);
        Invoke(nameof(ClaimObjectOff), 1f);
    }

    /// <summary>
    /// Ends the claim animation. The claim itself has already credited the medals in the same write
    /// that marks the achievement claimed, so paying them here as well would pay them twice.
    /// </summary>
    public void ClaimObjectOff()
    {
        if (claimAnimatorObject != null) claimAnimatorObject.SetActive(false);
        if (popUp != null) popUp.SetActive(false);
        _medals = 0;
    }

    /// <summary>The popup text: the reward's word, " +", the amount (health as a share of the player's maximum).</summary>
    public string TypeAndAmount(GameState.AdRewardType type, int Amount)
    {
        var name = type.ToString();
        string word =
            name.Contains("cash", StringComparison.Ordinal) ? "Cash" :
            name.Contains("medals", StringComparison.Ordinal) ? "Medals" :
            name.Contains("hp", StringComparison.Ordinal) ? "Health" :
            name.Contains("ammo", StringComparison.Ordinal) ? "Ammo" :
            name.Contains("timer", StringComparison.Ordinal) ? "Time" :
            name.Contains("grenade", StringComparison.Ordinal) ? "Grenade" :
            name.Contains("armor", StringComparison.Ordinal) ? "Armor" :
            name.Contains("autofire", StringComparison.Ordinal) ? "Sutofire" : name;
        if (word != "Health") return word + " +" + Invariant.ToText(Amount);
        var player = GameObject.FindWithTag("Player")?.GetComponent<FPSPlayer>();
        int shown = player is { maximumHitPoints: > 0f } p ? (int)MathF.Ceiling(Amount / p.maximumHitPoints * 100f) : Amount;
        return word + " +" + Invariant.ToText(shown) + "%";
    }

    public void ShowPopupTestButton() => ShowPopup(GameState.AdRewardType.armor_buy, 1, false);
}
