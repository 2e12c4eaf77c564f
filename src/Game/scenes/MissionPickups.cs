using Vanguard.Engine;

namespace Vanguard.Game;

/// <summary>
/// Fills the running mission's pickup group: a grenade box and a power-up on the way from the
/// start into the battlefield, a plain box and a gun further on. Mission 20 opens with the knife
/// only: its box stands by the first guard, and taking it arms the player.
/// </summary>
public static class MissionPickups
{
    public static void Fill(GameObject group, GameController gc, Dictionary<string, object?> data)
    {
        if (gc.StartPointForMission() is not { } start) return;
        var gs = GameState.GetInstance();
        int mission = (int)gs.currentMission;
        var from = start.position;
        var toward = Toward(data, mission, from);
        var side = new Vector3(toward.z, 0f, -toward.x);
        float yaw = MathF.Atan2(toward.x, toward.z) * Mathf.Rad2Deg;
        var g = group.transform;

        if (mission == (int)GameState.AllMissions.k_JungleNight_First && FirstGuard(gs) is { } guard)
        {
            // Beside the guard, on the player's side of him.
            var back = from - guard;
            back.y = 0f;
            var at = guard + (back.sqrMagnitude > 1f ? back.normalized : Vector3.forward) * 2.5f;
            PickupTemplates.AmmoBox(g, new Vector3(at.x, from.y, at.z), yaw, giveGrenade: true);
        }
        else PickupTemplates.AmmoBox(g, from + toward * 6f + side * 2.5f, yaw, giveGrenade: true);
        PickupTemplates.PowerUp(g, from + toward * 9f - side * 2.5f);
        PickupTemplates.PowerUp(g, from + toward * 24f + side * 3f, giveGrenade: true);
        PickupTemplates.AmmoBox(g, from + toward * 30f - side * 3.5f, yaw + 90f);
        PickupTemplates.Gun(g, from + toward * 14f + side * 3.5f, yaw + 70f, GameState.AllGuns.AK47);
    }

    /// <summary>The flat direction from the start to the middle of the mission's battlefield (or the start's own heading).</summary>
    private static Vector3 Toward(Dictionary<string, object?> data, int mission, Vector3 from)
    {
        if (data.GetValueOrDefault("battlefields") is Dictionary<string, object?> fields
            && fields.GetValueOrDefault(Invariant.ToText(mission)) is List<object?> { Count: 4 } r)
        {
            float F(int i) => Convert.ToSingle(r[i], System.Globalization.CultureInfo.InvariantCulture);
            var mid = new Vector3((F(0) + F(2)) * 0.5f, from.y, (F(1) + F(3)) * 0.5f);
            var d = mid - from;
            d.y = 0f;
            if (d.sqrMagnitude > 1f) return d.normalized;
        }
        return Vector3.forward;
    }

    private static Vector3? FirstGuard(GameState gs)
    {
        if (gs.GetLevelData(gs.currentMission.ToString())?.GetValueOrDefault("Terrorists") is not List<object> { Count: > 0 } waves
            || waves[0] is not List<object> { Count: > 0 } first || first[0] is not Dictionary<string, object> rec
            || rec.GetValueOrDefault("position") is not string pos) return null;
        return gs.ParseVector3(pos);
    }
}
