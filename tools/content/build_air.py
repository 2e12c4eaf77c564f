#!/usr/bin/env python3
"""
Builds the layouts of the three air missions' scenes from one description:
  src/Game/Resources/Scenes/Modern.json      open country, the town and its five strongholds
  src/Game/Resources/Scenes/Modern 1.json    the same country with two strongholds and the escape route
  src/Game/Resources/Scenes/Modern 2.json    the same country with two strongholds and the enemy group
The game adds what is not scenery (the jets, the HUD, the panels, the controllers) when it builds
the scene. Run from the repository root: python3 tools/content/build_air.py
The fields, hills and houses are drawn from seeded sequences of the same generator the game's
runtime uses, so a rerun reproduces the same files.
"""
import json, math, os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
SCENES = os.path.join(ROOT, "src", "Game", "Resources", "Scenes")

INT_MAX = 2**31 - 1


class SeededSequence:
    """The subtractive generator of the .NET runtime's seeded Random, so layouts match the ones first
    built in the game."""

    def __init__(self, seed):
        a = [0] * 56
        mj = 161803398 - (INT_MAX if seed == -2**31 else abs(seed))
        a[55] = mj
        mk, ii = 1, 0
        for _ in range(1, 55):
            ii += 21
            if ii >= 55: ii -= 55
            a[ii] = mk
            mk = mj - mk
            if mk < 0: mk += INT_MAX
            mj = a[ii]
        for _ in range(1, 5):
            for i in range(1, 56):
                n = i + 30
                if n >= 55: n -= 55
                a[i] -= a[1 + n]
                if a[i] < 0: a[i] += INT_MAX
        self.a, self.inext, self.inextp = a, 0, 21

    def _sample(self):
        i = self.inext + 1
        if i >= 56: i = 1
        j = self.inextp + 1
        if j >= 56: j = 1
        r = self.a[i] - self.a[j]
        if r == INT_MAX: r -= 1
        if r < 0: r += INT_MAX
        self.a[i] = r
        self.inext, self.inextp = i, j
        return r * (1.0 / INT_MAX)

    def next(self, lo, hi=None):
        if hi is None: lo, hi = 0, lo
        return int(self._sample() * (hi - lo)) + lo


def r2(v): return round(v, 2)
def vec(*c): return [r2(x) for x in c]

START_HEIGHT = 320.0
STRONGHOLDS = [(-260, 0, 120), (300, 0, 380), (-120, 0, 900), (420, 0, 1250), (-480, 0, 1600)]
ROUTE = [(0, 330, -1400), (700, 360, -300), (300, 330, 900), (-600, 380, 1900), (0, 340, 3000)]
GROUP = [(-300, 380, 600), (300, 420, 700), (-100, 450, 1100), (200, 360, 1300)]

OBJECTIVES = {
    "Modern": ["Destroy the strongholds marked on your radar.", "Spare the civilian buildings."],
    "Modern 1": ["Fly the escape route through every checkpoint.", "Use flares against enemy missiles."],
    "Modern 2": ["Shoot down every fighter of the enemy group.", "Keep your eyes on the radar."],
}


def country():
    """Fields in a seeded pattern (the speed shows against them), a ring of hills and four lower ones."""
    rng = SeededSequence(1107)
    fields = []
    for _ in range(140):
        x, z = rng.next(-5000, 5000), rng.next(-5000, 5000)
        sx, sz = rng.next(120, 400), rng.next(120, 400)
        paint = rng.next(4)
        yaw = rng.next(0, 90)
        fields.append({"at": vec(x, 0.02, z), "size": vec(sx, 0.04, sz), "yaw": yaw, "paint": paint})
    hills = []
    for i in range(18):
        a = i / 18 * math.pi * 2
        r = 3600 + rng.next(0, 900)
        radius, height = rng.next(350, 700), rng.next(180, 420)
        hills.append({"at": vec(math.sin(a) * r, 0, math.cos(a) * r), "radius": radius, "height": height})
    for x, z in [(-1500, -600), (1600, 200), (-1700, 1500), (1500, 2200)]:
        hills.append({"at": vec(x, 0, z), "radius": 300, "height": 140})
    return fields, hills


def town():
    """The civilian buildings a missile brings down, kept clear of every stronghold's spot."""
    rng = SeededSequence(2112)
    houses = []
    for _ in range(24):
        x, z = rng.next(-600, 600), rng.next(0, 1700)
        if any(math.dist((sx, sz), (x, z)) < 40 for sx, _, sz in STRONGHOLDS): continue
        yaw = rng.next(0, 4) * 90
        size = vec(rng.next(8, 16), rng.next(5, 12), rng.next(8, 14))
        houses.append({"at": vec(x, 0, z), "yaw": yaw, "size": size})
    return houses


def layout(name):
    fields, hills = country()
    d = {
        "look": {
            "sky": [0.36, 0.55, 0.85], "horizon": [0.78, 0.83, 0.88], "ambient": [0.45, 0.47, 0.5],
            "fogStart": 1500, "fogEnd": 7000, "fogColour": [0.75, 0.8, 0.86],
            "sunColour": [1, 0.96, 0.88], "sunIntensity": 1.1, "sunAngles": [50, 30, 0],
        },
        "ground": {"size": 12000, "colour": [0.42, 0.5, 0.3]},
        "fieldColours": [[0.55, 0.55, 0.32], [0.36, 0.46, 0.25], [0.6, 0.5, 0.35], [0.3, 0.4, 0.22]],
        "fields": fields,
        "hillColour": [0.4, 0.44, 0.3],
        "hills": hills,
        "houseColours": {"wall": [0.74, 0.68, 0.58], "roof": [0.45, 0.22, 0.18]},
        "houses": town(),
        # Strongholds turn 40 degrees more each, so the town does not look stamped.
        "strongholds": [{"at": vec(*p), "yaw": i * 40} for i, p in enumerate(STRONGHOLDS[:5 if name == "Modern" else 2])],
        "start": vec(0, START_HEIGHT, -2600),
        "jetOffsets": [-20, 20],
        "battleCentre": vec(0, START_HEIGHT, 700),
        "objectives": OBJECTIVES[name],
    }
    if name == "Modern 1":
        d["route"] = [vec(*p) for p in ROUTE]
        d["flarePickups"] = [vec(x, y, z + 200) for x, y, z in ROUTE]
    else:
        d["flarePickups"] = [vec(0, START_HEIGHT, z) for z in (-1800, -900, 0)]
    if name == "Modern 2":
        d["group"] = [vec(*p) for p in GROUP]
        d["flareSpawner"] = vec(0, START_HEIGHT, 300)
    return d


def main():
    os.makedirs(SCENES, exist_ok=True)
    for name in OBJECTIVES:
        with open(os.path.join(SCENES, name + ".json"), "w", encoding="utf-8") as f:
            json.dump(layout(name), f, indent=1)
    print("3 air layouts")


if __name__ == "__main__":
    main()
