/*
 * Runs a shop of thirteen positions whose state lives in Prefs and is mirrored in the arrays and
 * slot fields here. Start loads prices, ownership and slots before anything is equipped, because
 * EquipGun ends in SaveGuns, which writes that state back. A purchase takes two steps: UnlockGun
 * or EquipGun remembers the position in tmpGunNum and opens a popup, then ConfirmPurchase checks
 * again, takes the medals and applies the item. Update refreshes the medal count and turns swipes
 * into GunSetup calls, which slide the list through a coroutine.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// The older list shop of the menu: thirteen fixed items (eleven weapons, one grenade, the next
/// armour step) priced in medals, unlocked once and then put in the primary or secondary slot.
/// It pages through the list with arrows, or with swipes once its walk-through is done.
/// </summary>
public sealed class ShopManager : Behaviour
{
    /// <summary>
    /// Positions 0 to 10 are weapons and can go into a slot; 11 and 12 are bought but never
    /// equipped.
    /// </summary>
    public const int ItemCount = 13, GrenadeItem = 11, ArmorItem = 12;
    public const string PurchaseQuestion = "Are you sure you want to purchase this Item?";
    public const string ArmorQuestion = "Are you sure you want to Upgrade the Armor?";

    private static ShopManager? instance;
    public static ShopManager? Instance => instance;
    static ShopManager() => StaticReset.Register(() => instance = null);

    /// <summary>
    /// The list position being shown, kept from 1 to ItemCount - 2 (11) by GunSetup, so neither end
    /// item becomes the index.
    /// </summary>
    public int gunIndex = 1;
    /// <summary>
    /// These hold list positions, while GameState holds the matching AllGuns values. The pairs are
    /// stored under separate keys and must change together.
    /// </summary>
    public int primaryWeaponindex, secondaryWeaponindex;
    public RectTransform?[] weaponsList = Array.Empty<RectTransform?>();
    /// <summary>
    /// Despite the name, 1 means unlocked; any other value shows the lock.
    /// </summary>
    public int[] gunLocked = new int[ItemCount];
    public int[] weaponPrice = new int[ItemCount];
    public int armor1Price, armor2Price;
    public GameObject? ConfirmPurchasePopup, notEnoughMedalsPopup;
    public Text? purchaseText, toatlMedals, totalGrenades;
    public GameObject? armorUp1, armorUp2, armorUp3;
    public GameObject? selectPrimaryObj, selectSecObj;
    /// <summary>
    /// Tells which slot EquipGun fills and whose item CheckLockedEquippedEquip marks as equipped.
    /// </summary>
    public bool selectPrimary;
    public int tmpGunNum;
    public GameObject? scrollView;
    public RectTransform? contentWeapons;
    public GameObject? nextBtnGun, prevBtnGun;
    /// <summary>
    /// Signed distance from item 1 to item 0. It is negative when the list runs to the right, so
    /// direction 1 then moves the content left.
    /// </summary>
    public float dist;
    public float tmpSec;
    public float startSwipe, endSwipe;
    public int shopTutorial;

    private bool _pressed;

    protected override void Awake() => instance = this;
    /// <summary>
    /// Clears the shared reference only if it still points here, so a newer shop that has replaced
    /// this one stays registered.
    /// </summary>
    protected override void OnDestroy() { if (instance == this) instance = null; }

    private static GameState Gs => GameState.GetInstance();
    private static GameStatisticsManager? Stats => GameStatisticsManager.Instance;
    /// <summary>
    /// The live statistics win over the stored count. SetMedals writes both, so the two agree after
    /// a payment.
    /// </summary>
    private static int Medals => Stats?.totalMedals ?? Prefs.GetInt("StatstotalMedals");

    private static void SetMedals(int value)
    {
        if (Stats is { } s) s.totalMedals = value;
        Prefs.SetInt("StatstotalMedals", value);
    }

    protected override void Start()
    {
        Log.Info("Shop Manager");
        if (Prefs.GetInt("firstTimeLoaded") == 0)
        {
            Prefs.SetInt("Grenades", 1);
            SetMedals(300);
            Prefs.SetInt("firstTimeLoaded", 1);
        }
        shopTutorial = Prefs.GetInt("ShopTut");
        ShowGrenades();
        if (Item(0) is { } a && Item(1) is { } b) dist = a.localPosition.x - b.localPosition.x;
        // Must come before primSecUp: equipping saves the whole gunLocked array, and saving it
        // unloaded would overwrite the stored purchases with its current contents.
        UpdateGunStats();
        Gs.primaryWeapon = (GameState.AllGuns)Prefs.GetInt("primaryWeaponGun", 4);
        Gs.secondaryWeapon = (GameState.AllGuns)Prefs.GetInt("secWeaponGun", 2);
        // The markers follow the stored slot positions even before the walk-through restores the slots.
        primaryWeaponindex = Prefs.GetInt("primaryWeapon", 1);
        secondaryWeaponindex = Prefs.GetInt("secWeapon", 0);
        if (Prefs.GetInt("ShopTut") == 1) primSecUp();
        CheckLockedEquippedEquip();
        ConfirmPurchasePopup?.SetActive(false);
        ShowMedals();
        Stats?.SaveStats();
        UpdateArmorStats();
        UpdateArrows();
    }

    private RectTransform? Item(int i) => i >= 0 && i < weaponsList.Length ? weaponsList[i] : null;

    /// <summary>
    /// Missing parents and indices past the end give null, so a chain of Child calls over an
    /// incomplete item ends in null instead of an exception.
    /// </summary>
    private static Transform? Child(Transform? t, int i) => t is not null && i < t.childCount ? t.GetChild(i) : null;

    private void ShowMedals() { if (toatlMedals is not null) toatlMedals.text = Invariant.ToText(Medals); }
    private void ShowGrenades() { if (totalGrenades is not null) totalGrenades.text = Invariant.ToText(Prefs.GetInt("Grenades")); }

    /// <summary>Prices and lock flags from the store; the armour item carries the next step's price.</summary>
    public void UpdateGunStats()
    {
        for (int i = 0; i < ItemCount; i++)
        {
            gunLocked[i] = Prefs.GetInt("weapon" + Invariant.ToText(i));
            string text;
            if (i < ArmorItem) text = "Buy " + Invariant.ToText(weaponPrice[i]);
            else if (Prefs.GetInt("ArmorUpgrade") > 1) text = "Upgraded";
            else
            {
                // Step 0 offers the first armour price and step 1 the second. From step 2 on the
                // branch above shows "Upgraded" and leaves the price entry untouched.
                weaponPrice[i] = Prefs.GetInt("ArmorUpgrade") == 0 ? armor1Price : armor2Price;
                text = "Upgrade " + Invariant.ToText(weaponPrice[i]);
            }
            if (PriceText(i) is { } t) t.text = text;
        }
    }

    /// <summary>
    /// The path runs through child 3 (the state group), its child 2 (the locked mark) and that
    /// mark's first child. The price therefore disappears together with the mark once an item is
    /// unlocked.
    /// </summary>
    private Text? PriceText(int i) => Child(Child(Child(Item(i), 3), 2), 0)?.GetComponent<Text>();

    public void UpdateArmorStats()
    {
        int step = Prefs.GetInt("ArmorUpgrade");
        armorUp1?.SetActive(step <= 0);
        armorUp2?.SetActive(step == 1);
        armorUp3?.SetActive(step >= 2);
    }

    /// <summary>Per item: the lock while locked, else the "equipped" marker on the chosen slot's item and "equip" on the rest.</summary>
    public void CheckLockedEquippedEquip()
    {
        // One slot is marked at a time; the other slot's weapon shows "equip" like the rest.
        int chosen = selectPrimary ? primaryWeaponindex : secondaryWeaponindex;
        for (int i = 0; i < weaponsList.Length && i < ItemCount; i++)
        {
            var state = Child(Item(i), 3);
            var equipped = Child(state, 0)?.gameObject;
            var equip = Child(state, 1)?.gameObject;
            var locked = Child(state, 2)?.gameObject;
            if (gunLocked[i] != 1)
            {
                locked?.SetActive(true);
                equip?.SetActive(false);
                equipped?.SetActive(false);
                continue;
            }
            locked?.SetActive(false);
            equipped?.SetActive(i == chosen);
            equip?.SetActive(i != chosen);
        }
    }

    /// <summary>
    /// Restores both slots from the stored positions by equipping them in turn, secondary first
    /// while that slot is still the active one. It leaves the primary slot selected, and each
    /// EquipGun call also saves.
    /// </summary>
    public void primSecUp()
    {
        primaryWeaponindex = Prefs.GetInt("primaryWeapon", 1);
        secondaryWeaponindex = Prefs.GetInt("secWeapon", 0);
        if (!selectPrimary) EquipGun(secondaryWeaponindex);
        SelectPrimary();
        EquipGun(primaryWeaponindex);
    }

    /// <summary>
    /// Weapon positions go straight into the active slot. The grenade and the armour open a popup
    /// instead, and their purchase is finished by ConfirmPurchase. Pictures, markers and the save
    /// follow in either case.
    /// </summary>
    public void EquipGun(int position)
    {
        if (position is >= 0 and <= 10)
        {
            if (purchaseText is not null) purchaseText.text = PurchaseQuestion;
            var gun = Gs.GetGun(position);
            if (selectPrimary)
            {
                // Choosing the weapon held by the other slot swaps the two, so it is not carried
                // twice. With primary at position 1 and secondary at 0, equipping 0 as primary
                // gives primary 0 and secondary 1.
                if (Gs.secondaryWeapon == gun)
                {
                    Gs.secondaryWeapon = Gs.primaryWeapon;
                    (primaryWeaponindex, secondaryWeaponindex) = (secondaryWeaponindex, primaryWeaponindex);
                }
                else primaryWeaponindex = position;
                Gs.primaryWeapon = gun;
            }
            else
            {
                // The same swap seen from the secondary slot. The primary takes over the old
                // secondary gun and position before both are overwritten below.
                if (Gs.primaryWeapon == gun)
                {
                    Gs.primaryWeapon = Gs.secondaryWeapon;
                    primaryWeaponindex = secondaryWeaponindex;
                }
                secondaryWeaponindex = position;
                Gs.secondaryWeapon = gun;
            }
        }
        else if (position is GrenadeItem or ArmorItem)
        {
            MenuLocalisation.Write(purchaseText, position == ArmorItem ? ArmorQuestion : PurchaseQuestion);
            if (Medals < weaponPrice[position]) ShowConfirmPurchasePopup(1);
            else if (position == GrenadeItem || Prefs.GetInt("ArmorUpgrade") <= 1)
            {
                tmpGunNum = position;
                ShowConfirmPurchasePopup(0);
            }
        }
        ShowSlotPictures();
        CheckLockedEquippedEquip();
        SaveGuns();
    }

    private void ShowSlotPictures()
    {
        SlotPicture(selectSecObj, secondaryWeaponindex);
        SlotPicture(selectPrimaryObj, primaryWeaponindex);
    }

    /// <summary>
    /// Copies the item's picture (its child 2) into the slot's first child. If either image is
    /// missing, the slot keeps what it shows.
    /// </summary>
    private void SlotPicture(GameObject? slot, int position)
    {
        var img = Child(slot?.transform, 0)?.GetComponent<Image>();
        var pic = Child(Item(position), 2)?.GetComponent<Image>();
        if (img is not null && pic is not null) { img.sprite = pic.sprite; img.enabled = true; }
    }

    public void SelectPrimary()
    {
        if (selectPrimary) return;
        selectPrimary = true;
        Tint(selectPrimaryObj, Color.white);
        Tint(selectSecObj, new Color(0.35f, 0.35f, 0.35f));
        CheckLockedEquippedEquip();
    }

    public void SelectSecondary()
    {
        if (!selectPrimary) return;
        selectPrimary = false;
        Tint(selectSecObj, Color.white);
        Tint(selectPrimaryObj, new Color(0.35f, 0.35f, 0.35f));
        CheckLockedEquippedEquip();
    }

    /// <summary>Every child's picture but the last one (the panel's button) takes the tint.</summary>
    private static void Tint(GameObject? panel, Color colour)
    {
        if (panel is null) return;
        var t = panel.transform;
        for (int i = 0; i < t.childCount - 1; i++)
            if (t.GetChild(i).GetComponent<Image>() is { } img) img.color = colour;
    }

    public void UnlockGun(int position)
    {
        if (position < 0 || position >= ItemCount) return;
        MenuLocalisation.Write(purchaseText, position > GrenadeItem ? ArmorQuestion : PurchaseQuestion);
        // Affordability is tested before the position is remembered, so a refused request leaves
        // tmpGunNum as it was.
        if (Medals < weaponPrice[position]) { ShowConfirmPurchasePopup(1); return; }
        if (position == ArmorItem && Prefs.GetInt("ArmorUpgrade") > 1) return;
        tmpGunNum = position;
        ShowConfirmPurchasePopup(0);
    }

    public void ConfirmPurchase()
    {
        int position = tmpGunNum;
        if (position < 0 || position >= ItemCount) return;
        ConfirmPurchasePopup?.SetActive(false);
        notEnoughMedalsPopup?.SetActive(false);
        // The wallet may have fallen, and the armour may have reached its last step, since the
        // question was put: both are tested again at payment, and nothing is taken when they fail.
        if (position == ArmorItem && Prefs.GetInt("ArmorUpgrade") > 1) return;
        if (Medals < weaponPrice[position]) { ShowConfirmPurchasePopup(1); return; }
        SetMedals(Medals - weaponPrice[position]);
        if (position == GrenadeItem)
        {
            Prefs.SetInt("Grenades", Prefs.GetInt("Grenades") + 1);
            ShowGrenades();
        }
        else if (position == ArmorItem)
        {
            // The new step is stored first, because both refresh calls read it back: one for the
            // armour picture, the other for the next price.
            Prefs.SetInt("ArmorUpgrade", Prefs.GetInt("ArmorUpgrade") + 1);
            UpdateArmorStats();
            UpdateGunStats();
        }
        else
        {
            // The flag is set in the array as well as in Prefs, since SaveGuns writes the array
            // over the stored flags. EquipGun then puts the new weapon into the active slot.
            gunLocked[position] = 1;
            Prefs.SetInt("weapon" + Invariant.ToText(position), 1);
            SaveGuns();
            CheckLockedEquippedEquip();
            EquipGun(position);
        }
        Stats?.SaveStats();
        Prefs.Save();
        ShowMedals();
    }

    public void CancelPurchasePopup()
    {
        ConfirmPurchasePopup?.SetActive(false);
        notEnoughMedalsPopup?.SetActive(false);
    }

    /// <summary>
    /// 0 opens the purchase question; any other value opens the notice about missing medals.
    /// </summary>
    public void ShowConfirmPurchasePopup(int which)
    {
        if (which == 0) ConfirmPurchasePopup?.SetActive(true);
        else notEnoughMedalsPopup?.SetActive(true);
    }

    public void SaveGuns()
    {
        for (int i = 0; i < ItemCount; i++) Prefs.SetInt("weapon" + Invariant.ToText(i), gunLocked[i]);
        Prefs.SetInt("primaryWeapon", primaryWeaponindex);
        Prefs.SetInt("secWeapon", secondaryWeaponindex);
        Prefs.SetInt("primaryWeaponGun", (int)Gs.primaryWeapon);
        Prefs.SetInt("secWeaponGun", (int)Gs.secondaryWeapon);
        Prefs.Save();
    }

    protected override void Update()
    {
        ShowMedals();
        // Swipes need a finished walk-through and a visible gun panel. Losing either drops a press
        // already begun, so it cannot end as a swipe later.
        if (shopTutorial == 0 || GUIManager.Instance?.gunpannelGui is not { activeInHierarchy: true }) { _pressed = false; return; }
        if (scrollView?.GetComponent<RectTransform>() is not { } area) return;
        var pointer = new Vector2(Input.mousePosition.x, Input.mousePosition.y);
        if (Input.GetMouseButtonDown(0) && RectTransformUtility.RectangleContainsScreenPoint(area, pointer))
        {
            startSwipe = pointer.x;
            _pressed = true;
        }
        if (_pressed && Input.GetMouseButtonUp(0))
        {
            _pressed = false;
            if (!RectTransformUtility.RectangleContainsScreenPoint(area, pointer)) return;
            endSwipe = pointer.x;
            // A leftward drag is positive: from x 400 to 380 gives 20 and moves one item on.
            // Movements of up to 10 pixels either way count as a tap and do nothing.
            float d = startSwipe - endSwipe;
            if (d < -10f && gunIndex > 1) GunSetup(-1);
            else if (d > 10f && gunIndex < ItemCount - 2) GunSetup(1);
        }
    }

    public void GunSetup(int direction)
    {
        // A step beyond 1 to 11 changes nothing but still refreshes the arrows, so callers need no
        // range check of their own.
        int next = gunIndex + direction;
        if (next >= 1 && next <= ItemCount - 2)
        {
            gunIndex = next;
            tmpSec = 0.33f;
            StartCoroutine(Slide(direction));
        }
        UpdateArrows();
    }

    private void UpdateArrows()
    {
        if (gunIndex <= 1) { prevBtnGun?.SetActive(false); nextBtnGun?.SetActive(true); }
        else if (gunIndex >= ItemCount - 2) { nextBtnGun?.SetActive(false); prevBtnGun?.SetActive(true); }
        else { prevBtnGun?.SetActive(true); nextBtnGun?.SetActive(true); }
    }

    /// <summary>Slides the content one item pitch, in equal parts over the physics steps of <see cref="tmpSec"/>.</summary>
    private IEnumerator Slide(int direction)
    {
        float elapsed = 0f;
        while (true)
        {
            yield return new WaitForFixedUpdate();
            float step = Time.fixedDeltaTime;
            if (elapsed >= tmpSec || contentWeapons is null) yield break;
            // The last step takes only what is left, so the content lands exactly one pitch on.
            float part = MathF.Min(step, tmpSec - elapsed);
            elapsed += step;
            // The parts add up to tmpSec, so the moves add up to one dist. With 0.33 seconds and
            // steps of 0.02, sixteen full steps cover 0.32 and a seventeenth covers the last 0.01.
            // Moving both offsets equally keeps the content's width.
            float dx = direction * dist * part / tmpSec;
            contentWeapons.offsetMin += new Vector2(dx, 0f);
            contentWeapons.offsetMax += new Vector2(dx, 0f);
        }
    }
}
