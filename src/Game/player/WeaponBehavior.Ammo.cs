/*
 * Moves rounds from the reserve (ammo) into the clip (bulletsLeft). FixedUpdate calls
 * AutomaticReload and then EmptyClick, so an empty clip starts the Reload coroutine by itself,
 * while a gun with no rounds at all clicks once per trigger pull. Reload fills a magazine gun
 * after one wait, or adds one step and starts itself again until the clip is full or the reserve
 * is gone. Fire and the code that starts a reload check the Reloading flag, so a path through
 * Reload that raises it must lower it or chain the next step.
 */
using System.Collections;
using Vanguard.Engine;

namespace Vanguard.Game;

// The clip and the reserve: reloads by magazine and shell by shell, the automatic reload and the empty click.
public sealed partial class WeaponBehavior
{
    /// <summary>Breaks off a running reload (a switch or a shot).</summary>
    public void StopReload()
    {
        // Stopped by name because the reloads are started by name with StartCoroutine("Reload").
        StopCoroutine("Reload");
        SetReloading(false);
    }

    private void AutomaticReload()
    {
        // True for reloadLastTime seconds after the last shell went in: a last shell at 10 s with
        // 1.2 s blocks Fire until 11.2 s.
        lastReload = Now < reloadLastStartTime + reloadLastTime;
        bool trigger = InputComponent is { fireHold: true };
        var walker = FPSWalkerComponent;
        if (walker is { sprintActive: true, moving: true } && !trigger && !lastReload && !walker.cancelSprint) return;
        if (trigger && ShellByShell && Reloading && bulletsReloaded >= 2 * bulletsToReload) return;
        if (walker is not { hideWeapon: true } && bulletsLeft <= 0 && Now - shootStartTime > fireRate && canShoot && ammo > 0
            && !Reloading && PlayerWeaponsComponent is not { switching: true } && Now > startTime + readyTime)
            StartCoroutine("Reload");
    }

    private void EmptyClick()
    {
        bool trigger = InputComponent is { fireHold: true };
        if (!trigger) { cantFireState = true; waterFireState = false; return; }
        if (bulletsLeft <= 0 && ammo <= 0 && canShoot && cantFireState)
        {
            if (SoundOn && noammoSnd is not null) otherfx?.PlayOneShot(noammoSnd);
            shooting = false;
            cantFireState = false;
        }
    }

    /// <summary>One reload step: a whole magazine, or one step's worth of shells followed by the next step.</summary>
    public IEnumerator Reload()
    {
        var walker = FPSWalkerComponent;
        if (Time.timeSinceLevelLoad < 2f) yield break;
        if (walker is { sprintActive: true, cancelSprint: false } && (MathF.Abs(walker.inputX) > 0.75f || MathF.Abs(walker.inputY) > 0.75f)) yield break;
        if (walker is { hideWeapon: true } || ammo <= 0) yield break;

        lastZoomState = FPSPlayerComponent is { zoomed: true };
        FPSPlayerComponent?.Unzoom();
        if (!ShellByShell) PlayReloadSound(reloadSnd, Time.timeScale);
        SetReloading(true);
        reloadStartTime = Now;
        burstState = false;
        burstShotsFired = 0;

        // A shell gun with bulletsReloaded at 0 adds its first step without waiting; the chained
        // steps wait reloadTime each. Rounds move only after the wait, so a reload stopped during
        // it costs nothing.
        if (!ShellByShell || bulletsReloaded > 0) yield return new WaitForSeconds(reloadTime);

        bulletsNeeded = bulletsPerClip - bulletsLeft;
        if (!ShellByShell)
        {
            SetReloading(false);
            // With a clip of 30, 12 rounds left and 10 in reserve, 18 are needed but 10 move,
            // giving 22 and 0.
            int moved = Math.Min(Math.Max(0, bulletsNeeded), ammo);
            ammo -= moved;
            bulletsLeft += moved;
            RestoreZoom();
            yield break;
        }

        if (bulletsNeeded < 1)
        {
            SetReloading(false);
            bulletsReloaded = 0;
            RestoreZoom();
            yield break;
        }
        int step = Math.Min(Math.Min(bulletsToReload, bulletsNeeded), ammo);
        ammo -= step;
        bulletsLeft += step;
        // Counts in whole steps, as Fire compares it with two steps before it lets a shot break
        // off the loading.
        if (ammo > 0 || step == bulletsToReload) bulletsReloaded += bulletsToReload;
        if (bulletsNeeded - step >= 1 && ammo > 0)
        {
            reloadEndTime = Now;
            // The next shell follows after its own step time.
            StartCoroutine("Reload");
            PlayReloadSound(reloadSnd, GameRandom.Range(0.95f, 1f) * Time.timeScale);
        }
        else
        {
            PlayReloadSound(reloadLastSnd ?? reloadSnd, GameRandom.Range(0.95f, 1f) * Time.timeScale);
            reloadLastStartTime = Now;
            reloadEndTime = Now;
            SetReloading(false);
            bulletsReloaded = 0;
            RestoreZoom();
        }
    }

    private void PlayReloadSound(AudioClip? clip, float pitch)
    {
        if (!SoundOn || otherfx is null || clip is null) return;
        otherfx.clip = clip;
        otherfx.pitch = pitch;
        otherfx.Play();
    }

    private void RestoreZoom()
    {
        // Cleared before the press, so one remembered zoom is restored once.
        if (lastZoomState) { lastZoomState = false; InputComponent?.ZoomDown(); }
    }
}
