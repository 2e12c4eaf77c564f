/*
 * Copies the helicopter's state onto the cockpit display. Start looks up the controller and reads
 * the height scale; FixedUpdate then reads position, angles, speed and rockets and writes them to
 * whichever instruments are assigned. Both do nothing without a helicopter, and each instrument is
 * optional.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The cockpit instruments: altitude marker and bar strip, compass rose, roll indicator, speed and rockets.</summary>
public sealed class IndocatorController : Behaviour
{
    public GameObject? Rotationcontroller, AltitudeIndicator, TiltIndicator, AltitudeBars;
    public Text? Speed, Altitude, RotationAngle, Rockets;
    public GameObject? Helicopter;
    public HelicopterController? helicontroller;
    public float Currentaltitude;
    public float EffectiveHieght;

    private static string Whole(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Start()
    {
        if (Helicopter == null) return;
        helicontroller = Helicopter.GetComponent<HelicopterController>();
        if (helicontroller is null) return;
        // Read once, so a later change of the controller's height does not rescale the marker.
        EffectiveHieght = helicontroller.EffectiveHeight;
        if (Rockets is not null) Rockets.text = Whole(helicontroller.NoOfRocketsLeft);
    }

    protected override void FixedUpdate()
    {
        if (Helicopter == null || helicontroller == null) return;
        var t = Helicopter.transform;
        float a = t.localPosition.y;
        Currentaltitude = a;
        if (AltitudeIndicator is not null)
        {
            var p = AltitudeIndicator.transform.localPosition;
            // Maps heights from 0 to EffectiveHieght onto -175 to 175: half the height gives 0.5 *
            // 350 - 175 = 0. The clamp holds the marker at the ends of its scale.
            AltitudeIndicator.transform.localPosition = new Vector3(p.x, Mathf.Clamp(a / EffectiveHieght * 350f - 175f, -175f, 175f), p.z);
        }
        if (Altitude is not null) Altitude.text = Whole((int)a);
        if (Rockets is not null) Rockets.text = Whole(helicontroller.NoOfRocketsLeft);
        if (AltitudeBars is not null)
        {
            var p = AltitudeBars.transform.localPosition;
            // The strip runs against the altitude, 25.5 units for each unit climbed, and covers
            // only a part of the remaining way per step, so it trails quick changes.
            AltitudeBars.transform.localPosition = new Vector3(p.x, Mathf.Lerp(p.y, a * -25.5f, Time.deltaTime), p.z);
        }

        float h = t.localEulerAngles.y % 360f;
        if (RotationAngle is not null) RotationAngle.text = Whole((int)h);
        if (Rotationcontroller is not null) Rotationcontroller.transform.localRotation = Quaternion.Euler(0f, 0f, h);

        Log.Info("heli speed ........" + Invariant.ToText(helicontroller.HeliSpeed));
        // The cast drops the fraction before the whole-number division: a speed of 62 gives 111.6,
        // then 111, then 11.
        int target = (int)(helicontroller.HeliSpeed * 1.8f) / 10;
        if (Speed is not null)
        {
            // The text itself holds the counter between steps, and text that is no number counts
            // as 0. Moving by one per step makes the readout run toward the target instead of
            // jumping.
            int shown = int.TryParse(Speed.text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
            if (shown < target) shown++;
            else if (shown > target) shown--;
            Speed.text = Whole(shown);
        }

        if (TiltIndicator is not null) TiltIndicator.transform.localRotation = Quaternion.Euler(0f, 0f, -t.localEulerAngles.z);
        if (Rockets is not null) Rockets.text = Whole(helicontroller.NoOfRocketsLeft);
    }
}
