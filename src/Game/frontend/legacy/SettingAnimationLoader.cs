/*
 * Plays one of two named Animator states on its own object, on request from other components.
 */
using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>The older menu's settings panel sliding in and out.</summary>
public sealed class SettingAnimationLoader : Behaviour
{
    public const string Incoming = "SettingIncomeAnimation", Outgoing = "SettingOutGoingnimation";
    public Animator? anim;

    protected override void Start() => anim = GetComponent<Animator>();

    /// <summary>
    /// Looks the Animator up again if Start hasn't stored it; without one, nothing plays.
    /// </summary>
    public void loadSettingAnimation() => (anim ?? GetComponent<Animator>())?.Play(Incoming);
    public void stopSettinganimation() => (anim ?? GetComponent<Animator>())?.Play(Outgoing);
}
