using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Which way the fire comes from: one HUD indicator per sector around the player, lit for a while after a hit.</summary>
public sealed class CanvasBloodEffects : IndicatorRing<CanvasBloodEffects>
{
    public float onTime = 2f;
    public GameObject? healthBloodImage;
    public Animator? knifeKillAnimator, healthBloodAnimator;
    public bool isUnderFire;
    public bool showIndicators = true;

    /// <summary>Signed angle from the player's facing to the shooter, negative to the left.</summary>
    public void EnableIndicator(float angle)
    {
        int sector = SectorOf(angle);
        if (sector >= 0) indicatorTimer[sector] = onTime;
    }

    public void PlayKnfieKillAnimation() => knifeKillAnimator?.SetInteger("animState", 1);

    protected override void Update()
    {
        isUnderFire = false;
        for (int i = 0; i < indicatorTimer.Length && i < fireIndicators.Count; i++)
        {
            if (indicatorTimer[i] > 0f)
            {
                indicatorTimer[i] -= Time.deltaTime;
                if (!fireIndicators[i].activeSelf && showIndicators) fireIndicators[i].SetActive(true);
                isUnderFire = true;
            }
            else
            {
                indicatorTimer[i] = 0f;
                fireIndicators[i].SetActive(false);
            }
        }
        healthBloodAnimator?.SetInteger("animstate", isUnderFire ? 1 : 0);
    }
}

/// <summary>Where a grenade lies around the player: its sector stays lit while it keeps calling.</summary>
public sealed class CanvasGrenadeEffects : IndicatorRing<CanvasGrenadeEffects>
{
    public float onTime = 0.1f;

    public void EnableIndicator(float angle)
    {
        int sector = SectorOf(angle);
        if (sector >= 0 && indicatorTimer[sector] < onTime) indicatorTimer[sector] = onTime;
    }

    protected override void Update()
    {
        for (int i = 0; i < indicatorTimer.Length && i < fireIndicators.Count; i++)
        {
            bool lit = indicatorTimer[i] > 0f;
            if (lit) indicatorTimer[i] -= Time.deltaTime; else indicatorTimer[i] = 0f;
            if (fireIndicators[i].activeSelf != lit) fireIndicators[i].SetActive(lit);
        }
    }
}

/// <summary>A ring of HUD indicators around the player, one per sector, each with its own timer; the live ring is <see cref="instance"/>.</summary>
public abstract class IndicatorRing<T> : Behaviour where T : IndicatorRing<T>
{
    public static T? instance;
    static IndicatorRing() => StaticReset.Register(() => instance = null);

    public List<GameObject> fireIndicators = new();
    public float[] indicatorTimer = Array.Empty<float>();
    public float angleGap;

    protected override void Awake() => instance = (T)this;
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start()
    {
        angleGap = IndicatorSectors.Gap(fireIndicators.Count);
        indicatorTimer = new float[fireIndicators.Count];
        foreach (var i in fireIndicators) i.SetActive(false);
    }

    /// <summary>The timer slot of the sector holding a signed angle, or -1 when there is none.</summary>
    protected int SectorOf(float angle)
    {
        int sector = IndicatorSectors.Sector(angle, angleGap);
        return sector < indicatorTimer.Length ? sector : -1;
    }
}

/// <summary>The sector arithmetic shared by the indicator rings.</summary>
public static class IndicatorSectors
{
    /// <summary>Whole degrees per indicator; 0 for an empty ring.</summary>
    public static float Gap(int count) => count <= 0 ? 0f : 360 / count;

    /// <summary>The sector holding a signed angle, or -1 when the ring is empty.</summary>
    public static int Sector(float angle, float gap)
    {
        int g = (int)gap;
        if (g <= 0 || float.IsNaN(angle) || float.IsInfinity(angle)) return -1;
        float a = angle % 360f;
        if (a < 0f) a += 360f;
        return (int)a / g;
    }
}
