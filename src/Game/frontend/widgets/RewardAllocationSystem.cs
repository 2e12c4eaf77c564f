using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The player profile's awards panel: the display name (or "Guest") and the six awards, each earned
/// once or twice. An award earned hides its "not yet" cover; earned twice also shows its second ribbon.
/// </summary>
public sealed class RewardAllocationSystem : Behaviour
{
    public Text? username;
    public GameObject? redStrip, redStripTwice, goldenStrip, goldenStripTwice, sitaraBasalat, sitaraBasalatTwice,
        tamghaBasalat, tamghaBasalatTwice, commendationCard, commendationCardTwice, imtiaziSanad, imtiaziSanadTwice;
    public Image[] iosDiffImages = Array.Empty<Image>();
    public Sprite?[] iosDiffSprites = Array.Empty<Sprite?>();
    public Text[] iosDiffText = Array.Empty<Text>();
    public string[] iosDiffString = Array.Empty<string>();

    protected override void Start()
    {
        // The desktop takes the Android pictures and texts, so the variants stay as laid out.
        if (Application.platform != RuntimePlatform.IPhonePlayer) return;
        for (int i = 0; i < iosDiffImages.Length && i < iosDiffSprites.Length; i++)
            if (iosDiffSprites[i] is { } s) iosDiffImages[i].sprite = s;
        for (int i = 0; i < iosDiffText.Length && i < iosDiffString.Length; i++) iosDiffText[i].text = iosDiffString[i];
    }

    protected override void OnEnable()
    {
        if (username is not null) username.text = ShownName();
        var awards = GameState.GetInstance().GetRewards();
        (GameObject? first, GameObject? twice)[] slots =
        {
            (redStrip, redStripTwice), (goldenStrip, goldenStripTwice), (sitaraBasalat, sitaraBasalatTwice),
            (tamghaBasalat, tamghaBasalatTwice), (commendationCard, commendationCardTwice), (imtiaziSanad, imtiaziSanadTwice),
        };
        for (int i = 0; i < slots.Length && i < GameState.RewardNames.Length; i++)
        {
            int count = awards.TryGetValue(GameState.RewardNames[i], out var v) ? Count(v) : 0;
            if (count > 0) slots[i].first?.SetActive(false);
            if (count == 2) slots[i].twice?.SetActive(true);
        }
    }

    /// <summary>
    /// The saved display name, "Guest" without one. A name the tournament sign-in stored as
    /// "id*name" shows its name part only.
    /// </summary>
    public static string ShownName()
    {
        if (!Prefs.HasKey(PlayerIdentity.UserNameKey)) return LocalizationManager.Translate("Guest");
        var name = Prefs.GetString(PlayerIdentity.UserNameKey, "");
        int star = name.IndexOf('*');
        return star >= 0 ? name[(star + 1)..] : name;
    }

    private static int Count(object? v) => v switch
    {
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        int i => i,
        double d => (int)d,
        string s => Invariant.TryParseInt(s, out int n) ? n : 0,
        _ => 0,
    };
}
