using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The menu's first-run walk-through, on the menu's object beside the main menu and the shop: it
/// dims every menu item but the one the next step needs (the shop, the training, the mission select),
/// and in the medal shop every weapon card but the one to pick. The step is worked out again from the
/// three tutorial flags at every menu start.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public enum TutorialState { ShopTutorial = 0, ShopDone = 1, TrainingTutorial = 2, TrainingDone = 3, AllDone = 4 }
    public enum ShopTutorialState { SelectWeapon1 = 0, PurchaseWeapon1 = 1, SelectAsPrimary = 2, SelectWeapon2 = 3, PurchaseWeapon2 = 4, SelectAsSecondary = 5, Done = 6, Complete = 7 }

    /// <summary>Set once the first-run ownership clear has run: it must never un-own a weapon bought later.</summary>
    public const string OwnershipClearedKey = "TutorialOwnershipCleared";
    /// <summary>Weapons whose purchase the first run clears: <c>Unarmed</c> to <c>Sniper_2</c>.</summary>
    public const int ClearedWeapons = 19;

    public CanvasGroup?[] AllWeapons = Array.Empty<CanvasGroup?>();
    /// <summary>The main menu's items: the mission select at 0, the shop at 1, the training at 4.</summary>
    public CanvasGroup?[] MainMenuItems = Array.Empty<CanvasGroup?>();
    public CanvasGroup? preview, primary, secondary, back, store, PurchaseButton, stats, sidePanel;
    public GameObject? fadeOverlay, menuFadeOverlay, ScrollView, content;
    public float fade = 0.3f;
    public TutorialState CurrentState;
    public ShopTutorialState ShopState;
    public int ShopTutorialDone, TrainingTutorialDone, completeTutorialDone;

    private ShopManagerNew? Shop => GetComponent<ShopManagerNew>();

    protected override void Start()
    {
        ShopTutorialDone = Prefs.GetInt("ShopTutorial");
        TrainingTutorialDone = Prefs.GetInt("TrainingDone");
        completeTutorialDone = Prefs.GetInt("TutorialComplete");
        var gs = GameState.GetInstance();
        if (completeTutorialDone != 0)
        {
            ShopTutorialProgress(ShopTutorialState.Complete);
            MenuTutorialProgress(TutorialState.ShopDone);
            MenuTutorialProgress(TutorialState.ShopDone);
            MenuTutorialProgress(TutorialState.TrainingDone);
            MenuTutorialProgress(TutorialState.AllDone);
            gs.isInTutorial = false;
            return;
        }
        gs.isInTutorial = true;
        if (TrainingTutorialDone != 0)
        {
            Shop?.UpdateTutorialStateTo(ShopManagerNew.TutorialState.shop_closed);
            Log.Info("This");
            ShopTutorialProgress(ShopTutorialState.Complete);
            MenuTutorialProgress(TutorialState.ShopDone);
            MenuTutorialProgress(TutorialState.TrainingDone);
        }
        else if (ShopTutorialDone != 0)
        {
            Shop?.UpdateTutorialStateTo(ShopManagerNew.TutorialState.shop_closed);
            ShopTutorialProgress(ShopTutorialState.Complete);
            MenuTutorialProgress(TutorialState.ShopDone);
            RunTutorial();
        }
        else
        {
            // A fresh player buys the two tutorial weapons. Cleared once only: a player who quits the
            // shop tutorial and comes back keeps whatever was bought since (an owned card goes free).
            if (Prefs.GetInt(OwnershipClearedKey) == 0)
            {
                for (int i = 0; i < ClearedWeapons; i++) Prefs.SetInt("WeaponPurchased" + ((GameState.AllGuns)i).ToString(), 0);
                Prefs.SetInt(OwnershipClearedKey, 1);
            }
            Shop?.UpdateTutorialStateTo(ShopManagerNew.TutorialState.not_started);
            Prefs.SetInt("weapon0", 0);
            Prefs.SetInt("weapon1", 0);
            MenuTutorialProgress(TutorialState.ShopTutorial);
        }
    }

    /// <summary>Lights one item of a list and dims the rest; only menu items carry the pulse.</summary>
    private void Highlight(CanvasGroup?[] items, int target, bool animate)
    {
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] is not { } g) continue;
            bool on = i == target;
            if (animate) g.GetComponent<Animator>()?.SetBool("Animate", on);
            g.interactable = on;
            g.alpha = on ? 1f : fade;
        }
    }

    public void MenuTutorialProgress(TutorialState state)
    {
        CurrentState = state;
        switch (state)
        {
            case TutorialState.ShopTutorial: Highlight(MainMenuItems, 1, true); break;
            case TutorialState.ShopDone:
            case TutorialState.TrainingTutorial: Highlight(MainMenuItems, 4, true); break;
            case TutorialState.TrainingDone: Highlight(MainMenuItems, 0, true); break;
            case TutorialState.AllDone:
                GameState.GetInstance().isInTutorial = false;
                foreach (var g in MainMenuItems)
                {
                    if (g is null) continue;
                    g.GetComponent<Animator>()?.SetBool("Animate", false);
                    g.alpha = 1f;
                    g.interactable = true;
                }
                break;
        }
    }

    public void ShopTutorialProgress(ShopTutorialState state)
    {
        ShopState = state;
        switch (state)
        {
            case ShopTutorialState.SelectWeapon1: Highlight(AllWeapons, 0, false); break;
            case ShopTutorialState.SelectWeapon2: Highlight(AllWeapons, 1, false); break;
            case ShopTutorialState.Done:
                foreach (var g in AllWeapons) if (g is not null) { g.alpha = fade; g.interactable = false; }
                break;
            case ShopTutorialState.Complete:
                foreach (var g in AllWeapons) if (g is not null) { g.alpha = 1f; g.interactable = true; }
                break;
        }
    }

    /// <summary>The shop's walk-through has closed.</summary>
    public void isShopTutorialDone()
    {
        ShopTutorialProgress(ShopTutorialState.Complete);
        MenuTutorialProgress(TutorialState.ShopDone);
    }

    /// <summary>Into the training mission, through its intro.</summary>
    public void RunTutorial()
    {
        Log.Info("Tutorial: running the menu tutorial");
        GUIManager.Instance?.ButtonClick();
        var gs = GameState.GetInstance();
        gs.currentMission = GameState.AllMissions.k_Tutorial;
        gs.currentMissionTitle = "TRAINING";
        gs.isInTutorial = true;
        SceneManager.LoadScene(FrontendScenes.MissionIntro);
    }

    public void isTrainingDone() => MenuTutorialProgress(TutorialState.TrainingDone);
    public void isCompleteTutorialDone() => MenuTutorialProgress(TutorialState.AllDone);

    /// <summary>Takes the medal shop's first cards as the cards to light.</summary>
    public void PopulateTutorial(int count)
    {
        var list = new CanvasGroup?[Math.Max(0, count)];
        var scrollContent = content?.transform;
        for (int i = 0; i < list.Length && scrollContent is not null && i < scrollContent.childCount; i++)
            list[i] = scrollContent.GetChild(i).GetComponent<CanvasGroup>();
        AllWeapons = list;
        if (Prefs.GetInt("ShopTutorial") == 0) ShopTutorialProgress(ShopTutorialState.SelectWeapon1);
    }

    public void ClickedInShop(int Index) => ShopTutorialProgress((ShopTutorialState)Index);
    public void stateSecondary() => ShopTutorialProgress(ShopTutorialState.Done);
    public void WeaponPurchased(int Animate) { }
}
