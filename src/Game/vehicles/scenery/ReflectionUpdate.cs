using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>Refreshes a reflection probe every <see cref="refreshTime"/> seconds, with buttons for its slicing and refresh mode.</summary>
public sealed class ReflectionUpdate : Behaviour
{
    public enum TimeSlicingMode { AllFaces = 1, IndivFaces = 2, NoSlicing = 3 }

    public ReflectionProbe? reflection;
    public bool drawReflection;
    public float refreshTime;
    public Text? buttonText;
    public TimeSlicingMode _timeSlicingMode;

    protected override void Start()
    {
        reflection ??= GetComponent<ReflectionProbe>();
        StartCoroutine(Refreshing());
    }

    private IEnumerator Refreshing()
    {
        while (drawReflection)
        {
            yield return new WaitForSeconds(refreshTime);
            reflection?.RenderProbe();
        }
    }

    /// <summary>The slicing button: all faces at once, one face a frame, no slicing, and round again.</summary>
    public void ChangeTimeSlicingButton()
    {
        int mode = (int)_timeSlicingMode;
        _timeSlicingMode = (TimeSlicingMode)(mode >= 3 ? 1 : mode + 1);
        switch (_timeSlicingMode)
        {
            case TimeSlicingMode.AllFaces:
                if (reflection is not null) reflection.timeSlicingMode = ReflectionProbeTimeSlicingMode.AllFacesAtOnce;
                if (buttonText is not null) buttonText.text = "All Faces at once";
                break;
            case TimeSlicingMode.IndivFaces:
                if (reflection is not null) reflection.timeSlicingMode = ReflectionProbeTimeSlicingMode.IndividualFaces;
                if (buttonText is not null) buttonText.text = "Individual Faces";
                break;
            default:
                if (reflection is not null) reflection.timeSlicingMode = ReflectionProbeTimeSlicingMode.NoTimeSlicing;
                if (buttonText is not null) buttonText.text = "No Time Slicing";
                break;
        }
    }

    /// <summary>1: every frame; 2: once when it wakes; 3: only when asked (the routine). Other values change nothing.</summary>
    public void ChangeRefreshMode(int index)
    {
        if (reflection is null) return;
        switch (index)
        {
            case 1: reflection.refreshMode = ReflectionProbeRefreshMode.EveryFrame; break;
            case 2: reflection.refreshMode = ReflectionProbeRefreshMode.OnAwake; break;
            case 3: reflection.refreshMode = ReflectionProbeRefreshMode.ViaScripting; break;
        }
    }
}
