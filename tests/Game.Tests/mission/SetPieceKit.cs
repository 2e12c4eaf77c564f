using Vanguard.Engine;

namespace Vanguard.Game.Tests.Mission;

/// <summary>Small hostage and bomb managers as a scene holds them: a parent a wave, the pieces under it.</summary>
internal static class SetPieceKit
{
    /// <summary>A hostage manager with the given number of hostages in each wave, 210 s on each wave's clock.</summary>
    public static HostageManager Hostages(params int[] sizes)
    {
        var go = new GameObject("HostageManager");
        go.SetActive(false);
        var hm = go.AddComponent<HostageManager>();
        for (int w = 0; w < sizes.Length; w++)
        {
            var wave = new GameObject("HostageWave" + w);
            wave.transform.SetParent(go.transform, false);
            for (int j = 0; j < sizes[w]; j++)
            {
                var h = new GameObject($"Hostage{w}_{j}") { tag = "Hostage", layer = 26 };
                h.transform.SetParent(wave.transform, false);
                h.AddComponent<HostageScript>();
            }
            hm.hostageWaves.Add(wave);
            hm.waveTimers.Add(210f);
        }
        go.SetActive(true);
        return hm;
    }

    /// <summary>A bomb manager with the given number of bombs in each wave, 120 s on each wave's clock.</summary>
    public static BombManager Bombs(params int[] sizes)
    {
        var go = new GameObject("BombManager");
        go.SetActive(false);
        var bm = go.AddComponent<BombManager>();
        for (int w = 0; w < sizes.Length; w++)
        {
            var wave = new GameObject("BombWave" + w);
            wave.transform.SetParent(go.transform, false);
            for (int j = 0; j < sizes[w]; j++)
            {
                var b = new GameObject($"Bomb{w}_{j}");
                b.transform.SetParent(wave.transform, false);
                var bomb = b.AddComponent<BombScript>();
                var display = new GameObject("Display").AddComponent<Text>();
                display.transform.SetParent(b.transform, false);
                bomb.timerText = display;
            }
            bm.bombWaves.Add(wave);
            bm.waveTimers.Add(120f);
        }
        go.SetActive(true);
        return bm;
    }

    public static int[] Ones(int waves) => Enumerable.Repeat(1, waves).ToArray();
}
