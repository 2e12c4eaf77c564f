using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Keeps the rain around the player off under a roof: every <see cref="detectDelay"/> seconds it
/// looks straight up for a roof on <see cref="detectMask"/>. The test ends for good the first time
/// it finds itself switched off.
/// </summary>
public sealed class ChattDetector : Behaviour
{
    public const float RoofReach = 50f;

    public GameObject? rainObj;
    public LayerMask detectMask;
    public float detectDelay;
    public bool doDetect;
    public RaycastHit hit;

    protected override void Start() => StartCoroutine(Detecting());

    private IEnumerator Detecting()
    {
        while (doDetect)
        {
            yield return new WaitForSeconds(detectDelay);
            Detect();
        }
    }

    public void Detect()
    {
        if (!doDetect) return;
        bool roof = Physics.Raycast(transform.position, Vector3.up, out hit, RoofReach, detectMask.value);
        rainObj?.SetActive(!roof);
        if (roof) Log.Info("Chatt");
    }
}
