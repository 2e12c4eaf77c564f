using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The older menu tutorial kept on some menu objects: it brings the item to use next forward by
/// reordering siblings (A takes B's drawing place) rather than dimming the rest, and watches the
/// older shops' purchase keys to move on.
/// </summary>
public sealed class MenuTutorialManager : Behaviour
{
    public Transform? shop, tutorial, selectMap, fade, grenade, pistol, mp5, fade1, fade2, primaryTrans, secondaryTrans, nextTrans;
    public int eventNumber = 1;
    public int ShopTut, trainTut, compTut, grenadesEquipped;
    public int shopEventNumber = 1;
    /// <summary>True while that purchase is still to be noticed.</summary>
    public bool grenadesBought = true, pistolBought = true, riflebought = true;
    public Image? primaryImage, secondaryImage;
    public GameObject? backButton;
    public bool shopDone;
    /// <summary>The medal shop on the same object, when the scene has one (reached by message names).</summary>
    public Behaviour? ShopManager;

    protected override void Start()
    {
        ShopManager ??= gameObject.GetComponents<Behaviour>().FirstOrDefault(b => b.GetType().Name == "ClickCheck");
        GameState.GetInstance().isInTutorial = false;
        _grenadesAtStart = Prefs.GetInt("Grenades");
        _weapon0AtStart = Prefs.GetInt("weapon0");
        _weapon1AtStart = Prefs.GetInt("weapon1");
        ShopTut = Prefs.GetInt("ShopTut");
        trainTut = Prefs.GetInt("TrainingDone");
        compTut = Prefs.GetInt("TutorialComplete");
        if (ShopTut == 0)
        {
            nextTrans?.gameObject.SetActive(false);
            return;
        }
        UpdateEventNumber(trainTut == 0 ? 2 : compTut == 0 ? 3 : 4);
        if (primaryImage is not null) primaryImage.enabled = true;
        if (secondaryImage is not null) secondaryImage.enabled = true;
    }

    /// <summary>A takes B's drawing place and B takes A's.</summary>
    // The purchase keys as they stood when the scene started: only a key that turns 1 here (or
    // grenades that rise above 1 here) is a purchase of this walk-through.
    private int _grenadesAtStart, _weapon0AtStart, _weapon1AtStart;

    private static void Swap(Transform? a, Transform? b)
    {
        if (a is null || b is null) return;
        int ia = a.GetSiblingIndex(), ib = b.GetSiblingIndex();
        a.SetSiblingIndex(ib);
        b.SetSiblingIndex(ia);
    }

    public void UpdateEventNumber(int e)
    {
        switch (e)
        {
            case 2: Swap(tutorial, shop); break;
            case 3: Swap(selectMap, shop); break;
            case 4: Swap(tutorial, shop); fade?.gameObject.SetActive(false); break;
        }
    }

    protected override void Update()
    {
        if (ShopTut == 0)
        {
            // Each purchase is noticed once only.
            if (grenadesBought && _grenadesAtStart <= 1 && Prefs.GetInt("Grenades") > 1) { grenadesBought = false; UpdateShopEvent(2); }
            if (pistolBought && _weapon0AtStart != 1 && Prefs.GetInt("weapon0") == 1) { pistolBought = false; UpdateShopEvent(3); }
            if (riflebought && _weapon1AtStart != 1 && Prefs.GetInt("weapon1") == 1) { riflebought = false; UpdateShopEvent(4); }
        }
        else if (compTut == 1)
        {
            fade1?.gameObject.SetActive(false);
            fade2?.gameObject.SetActive(false);
        }
        // A development shortcut: only with the debug setting on, and quiet while a text field has the keyboard.
        if (GUIManager.DebugSetting && Input.GetKeyDown(KeyCode.P) && !InputField.anyFocused)
        {
            eventNumber++;
            UpdateEventNumber(eventNumber);
        }
    }

    /// <summary>A purchase of the older shop's walk-through: the next card comes forward.</summary>
    public void UpdateShopEvent(int e)
    {
        switch (e)
        {
            case 2:
                Swap(pistol, grenade);
                primaryTrans?.SetSiblingIndex(3);
                break;
            case 3:
                Swap(mp5, pistol);
                gameObject.SendMessage("EquipGun", 0);
                primaryTrans?.SetSiblingIndex(3);
                if (primaryImage is not null) primaryImage.enabled = true;
                primaryTrans?.SetSiblingIndex(1);
                secondaryTrans?.SetSiblingIndex(3);
                break;
            case 4:
                gameObject.SendMessage("EquipGun", 1);
                if (secondaryImage is not null) secondaryImage.enabled = true;
                Swap(secondaryTrans, primaryTrans);
                eventNumber++;
                UpdateEventNumber(eventNumber);
                fade1?.gameObject.SetActive(false);
                backButton?.GetComponent<Animator>()?.SetBool("Animate", true);
                fade2?.SetSiblingIndex(11);
                shopDone = true;
                break;
            default: return;
        }
        shopEventNumber = e;
    }

    public void SwapPrimSec(int which)
    {
        if (which == 2) Swap(secondaryTrans, primaryTrans);
        else if (which == 1) primaryTrans?.SetSiblingIndex(3);
    }

    public void ShopTutorialDone()
    {
        ShopTut = Prefs.GetInt("ShopTut");
        nextTrans?.gameObject.SetActive(true);
    }

    public void TutorialCompleted()
    {
        compTut = Prefs.GetInt("TutorialComplete");
        UpdateEventNumber(4);
        if (primaryImage is not null) primaryImage.enabled = true;
        if (secondaryImage is not null) secondaryImage.enabled = true;
    }

    /// <summary>Straight into the training scene.</summary>
    public void RunTutorial()
    {
        GUIManager.Instance?.ButtonClick();
        var gs = GameState.GetInstance();
        gs.currentMission = GameState.AllMissions.k_Tutorial;
        gs.isInTutorial = true;
        SceneManager.LoadScene(MissionScenes.TutorialScene);
    }
}
