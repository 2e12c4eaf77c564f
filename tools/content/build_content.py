#!/usr/bin/env python3
"""
Builds the game's authored content from one description, so scenes and enemy waves agree:
  src/Game/Resources/Scenes/<scene>.json          scene layouts (ground, buildings, props, start
                                                  points, waypoint routes, cover points, stores)
  src/Game/Resources/Plists/GameConfigurations.plist   enemy waves of every mission and the presets
Run from the repository root: python3 tools/content/build_content.py
Positions are deterministic (seeded), so a rerun reproduces the same files.
"""
import json, math, os, random
from xml.sax.saxutils import escape
import presets

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
RES = os.path.join(ROOT, "src", "Game", "Resources")

def fmt(v):
    if isinstance(v, float):
        s = f"{v:.2f}".rstrip("0").rstrip(".")
        return s if s not in ("-0", "") else "0"
    return str(v)

def vec(p): return ",".join(fmt(round(c, 2)) for c in p)

# ---------------------------------------------------------------- property list writer

def plist(value, indent=0):
    t = "\t" * indent
    if isinstance(value, dict):
        out = [t + "<dict>"]
        for k, v in value.items():
            out.append(t + "\t<key>" + escape(k) + "</key>")
            out.append(plist(v, indent + 1))
        return "\n".join(out + [t + "</dict>"])
    if isinstance(value, list):
        if not value: return t + "<array/>"
        return "\n".join([t + "<array>"] + [plist(v, indent + 1) for v in value] + [t + "</array>"])
    if value is None: return t + "<string></string>"
    return t + "<string>" + escape(fmt(value)) + "</string>"

def write_plist(path, root):
    head = ('<?xml version="1.0" encoding="UTF-8"?>\n'
            '<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">\n'
            '<plist version="1.0">\n')
    with open(path, "w", encoding="utf-8") as f:
        f.write(head + plist(root) + "\n</plist>\n")

# ---------------------------------------------------------------- battlefield frames

class Frame:
    """Battle frame of a scene: u across (right of the player), v forward from the start point."""
    def __init__(self, origin, yaw):
        self.origin, self.yaw = origin, yaw
        r = math.radians(yaw)
        self.f = (math.sin(r), math.cos(r))
        self.r = (math.cos(r), -math.sin(r))
    def world(self, u, v, y=0.0):
        x = self.origin[0] + self.r[0] * u + self.f[0] * v
        z = self.origin[2] + self.r[1] * u + self.f[1] * v
        return [round(x, 2), round(y, 2), round(z, 2)]
    def world_yaw(self, local_yaw): return (self.yaw + local_yaw) % 360

THEMES = {
    # ground colour, sky, horizon, fog (start, end, colour), ambient, sun colour and direction (pitch, yaw)
    "valley":   {"ground": [0.55, 0.47, 0.33], "hill": [0.5, 0.42, 0.3], "sky": [0.45, 0.62, 0.85], "horizon": [0.8, 0.78, 0.72],
                 "fog": [60, 420, [0.78, 0.76, 0.7]], "ambient": [0.42, 0.4, 0.38], "sun": [1.0, 0.95, 0.85], "sunAngles": [50, 30],
                 "wall": [0.72, 0.62, 0.47], "roof": [0.45, 0.35, 0.26], "tree": [0.25, 0.4, 0.2]},
    "snow":     {"ground": [0.86, 0.88, 0.9], "hill": [0.78, 0.8, 0.84], "sky": [0.55, 0.65, 0.8], "horizon": [0.85, 0.88, 0.92],
                 "fog": [40, 320, [0.85, 0.87, 0.9]], "ambient": [0.5, 0.52, 0.56], "sun": [0.95, 0.97, 1.0], "sunAngles": [35, 120],
                 "wall": [0.55, 0.52, 0.5], "roof": [0.3, 0.3, 0.33], "tree": [0.15, 0.3, 0.2]},
    "desert":   {"ground": [0.78, 0.66, 0.45], "hill": [0.72, 0.58, 0.4], "sky": [0.5, 0.68, 0.9], "horizon": [0.9, 0.84, 0.7],
                 "fog": [120, 900, [0.9, 0.84, 0.7]], "ambient": [0.45, 0.42, 0.36], "sun": [1.0, 0.93, 0.78], "sunAngles": [60, 200],
                 "wall": [0.82, 0.72, 0.55], "roof": [0.6, 0.5, 0.38], "tree": [0.35, 0.42, 0.22]},
    "jungle":   {"ground": [0.3, 0.45, 0.22], "hill": [0.26, 0.4, 0.2], "sky": [0.5, 0.66, 0.8], "horizon": [0.7, 0.78, 0.72],
                 "fog": [30, 220, [0.6, 0.7, 0.62]], "ambient": [0.38, 0.42, 0.36], "sun": [1.0, 0.96, 0.86], "sunAngles": [55, 60],
                 "wall": [0.55, 0.5, 0.4], "roof": [0.35, 0.28, 0.2], "tree": [0.15, 0.35, 0.12]},
    "night":    {"ground": [0.16, 0.2, 0.14], "hill": [0.14, 0.17, 0.12], "sky": [0.04, 0.06, 0.12], "horizon": [0.1, 0.12, 0.18],
                 "fog": [15, 140, [0.06, 0.08, 0.12]], "ambient": [0.18, 0.2, 0.26], "sun": [0.5, 0.55, 0.75], "sunAngles": [40, 300],
                 "wall": [0.35, 0.33, 0.3], "roof": [0.22, 0.2, 0.18], "tree": [0.08, 0.16, 0.08]},
    "port":     {"ground": [0.45, 0.45, 0.47], "hill": [0.4, 0.4, 0.42], "sky": [0.5, 0.65, 0.82], "horizon": [0.75, 0.8, 0.84],
                 "fog": [20, 150, [0.39, 0.55, 0.53]], "ambient": [0.42, 0.44, 0.46], "sun": [1.0, 0.96, 0.9], "sunAngles": [45, 150],
                 "wall": [0.6, 0.3, 0.22], "roof": [0.3, 0.35, 0.45], "tree": [0.2, 0.35, 0.2]},
    "portnight": {"ground": [0.2, 0.21, 0.24], "hill": [0.17, 0.18, 0.2], "sky": [0.03, 0.05, 0.1], "horizon": [0.08, 0.1, 0.16],
                 "fog": [15, 150, [0.05, 0.07, 0.11]], "ambient": [0.2, 0.22, 0.28], "sun": [0.45, 0.5, 0.7], "sunAngles": [40, 200],
                 "wall": [0.4, 0.25, 0.2], "roof": [0.2, 0.24, 0.3], "tree": [0.1, 0.18, 0.12]},
    "junglenight": {"ground": [0.1, 0.18, 0.1], "hill": [0.09, 0.15, 0.09], "sky": [0.03, 0.06, 0.08], "horizon": [0.07, 0.12, 0.12],
                 "fog": [12, 120, [0.05, 0.09, 0.08]], "ambient": [0.16, 0.22, 0.2], "sun": [0.45, 0.55, 0.7], "sunAngles": [40, 300],
                 "wall": [0.3, 0.26, 0.2], "roof": [0.2, 0.16, 0.1], "tree": [0.05, 0.14, 0.05]},
    "compoundnight": {"ground": [0.3, 0.26, 0.2], "hill": [0.26, 0.22, 0.17], "sky": [0.05, 0.05, 0.12], "horizon": [0.14, 0.12, 0.16],
                 "fog": [15, 150, [0.1, 0.09, 0.12]], "ambient": [0.22, 0.2, 0.24], "sun": [0.55, 0.55, 0.75], "sunAngles": [40, 120],
                 "wall": [0.5, 0.44, 0.34], "roof": [0.32, 0.28, 0.22], "tree": [0.12, 0.18, 0.1]},
    "tunnel":   {"ground": [0.3, 0.28, 0.26], "hill": [0.28, 0.26, 0.24], "sky": [0.08, 0.08, 0.09], "horizon": [0.12, 0.12, 0.13],
                 "fog": [10, 90, [0.1, 0.1, 0.1]], "ambient": [0.3, 0.28, 0.26], "sun": [0.6, 0.55, 0.45], "sunAngles": [70, 0],
                 "wall": [0.4, 0.38, 0.35], "roof": [0.3, 0.28, 0.26], "tree": [0.2, 0.2, 0.18]},
}

class Layout:
    def __init__(self, name, theme, size, seed):
        self.name, self.theme, self.size = name, theme, size
        self.rng = random.Random(seed)
        self.d = {"name": name, "theme": theme, "look": THEMES[theme], "size": size, "hills": [], "buildings": [], "props": [],
                  "roads": [], "starts": {}, "waypointGroups": [], "coverPoints": [], "objects": [], "stores": []}
        self.occupied = []   # (x, z, radius) kept clear of overlaps
        self.tracks, self.current = {}, None  # the places each mission's battlefield takes, and the mission being laid
        self.obstacles = []  # (x, z, radius) of what blocks the view: buildings, props, hills
        self.lanes = []      # lines of sight kept open: nothing is placed on them
        self.finish = None   # the scene's own terrain, laid last around whatever the scene holds
    def clear(self, p, radius):
        return (all((p[0] - x) ** 2 + (p[2] - z) ** 2 >= (radius + r) ** 2 for x, z, r in self.occupied)
                and all(seg_distance(p, a, b) >= radius + 0.8 for a, b in self.lanes))
    def occupy(self, p, radius, track=True):
        self.occupied.append((p[0], p[2], radius))
        if track and self.current is not None: self.tracks[self.current].append((p[0], p[2], radius))
    def on_battlefield(self, p, radius):
        """Inside the ground some mission is fought on: dressing keeps off it, so it changes no fight."""
        for pts in self.tracks.values():
            if not pts: continue
            if (min(x - r for x, z, r in pts) - radius - 3 < p[0] < max(x + r for x, z, r in pts) + radius + 3
                    and min(z - r for x, z, r in pts) - radius - 3 < p[2] < max(z + r for x, z, r in pts) + radius + 3):
                return True
        return False
    def track_mission(self, m):
        """What is laid from now on belongs to mission m's battlefield."""
        self.current = m
        self.tracks.setdefault(m, [])
    def end_mission(self, m, extra=()):
        """The mission's battlefield bounds [min x, min z, max x, max z]: where its soldiers walk."""
        pts = self.tracks[m] + [(p[0], p[2], 6) for p in extra]
        self.current = None
        self.d.setdefault("battlefields", {})[str(m)] = [round(min(x - r for x, z, r in pts), 1), round(min(z - r for x, z, r in pts), 1),
                                                          round(max(x + r for x, z, r in pts), 1), round(max(z + r for x, z, r in pts), 1)]
    def building(self, kind, p, yaw, size, colour=None):
        self.d["buildings"].append({"kind": kind, "pos": p, "yaw": round(yaw, 1), "size": size, **({"colour": colour} if colour else {})})
        self.occupy(p, max(size[0], size[2]) * 0.75)
        self.obstacles.append((p[0], p[2], max(size[0], size[2]) * 0.75))
    def prop(self, kind, p, yaw=0.0, size=None):
        e = {"kind": kind, "pos": p, "yaw": round(yaw, 1)}
        if size: e["size"] = size
        self.d["props"].append(e)
        # Trees line the field's edges; they do not widen the ground the soldiers walk.
        self.occupy(p, 1.2 if kind != "tree" else 1.5, track=kind != "tree")
        self.obstacles.append((p[0], p[2], 1.6 if kind != "tree" else 0.5))
    def in_sight(self, a, b):
        """Nothing that blocks the view stands between two places (checked on the ground plan)."""
        return all(seg_distance((x, 0, z), a, b) >= r + 0.6 for x, z, r in self.obstacles)
    def save(self):
        if self.finish is not None:
            finish, self.finish = self.finish, None
            finish()
        os.makedirs(os.path.join(RES, "Scenes"), exist_ok=True)
        with open(os.path.join(RES, "Scenes", self.name + ".json"), "w", encoding="utf-8") as f:
            json.dump(self.d, f, indent=1)

def seg_distance(p, a, b):
    """Distance on the ground plan from p to the segment a-b."""
    dx, dz = b[0] - a[0], b[2] - a[2]
    t = max(0.0, min(1.0, ((p[0] - a[0]) * dx + (p[2] - a[2]) * dz) / (dx * dx + dz * dz or 1e-9)))
    return math.hypot(a[0] + t * dx - p[0], a[2] + t * dz - p[2])

def ring_of_hills(L, radius, count, height, clear=None):
    """Hills around the field; with `clear`, each is pushed out so that its foot stays that far from the centre."""
    for i in range(count):
        a = 2 * math.pi * i / count + L.rng.uniform(-0.1, 0.1)
        r = L.rng.uniform(0.35, 0.5) * radius
        d = radius if clear is None else max(radius, clear + r)
        L.d["hills"].append({"pos": [round(math.cos(a) * d, 1), 0, round(math.sin(a) * d, 1)],
                             "radius": round(r, 1), "height": round(height * L.rng.uniform(0.7, 1.3), 1)})

# ---------------------------------------------------------------- one battlefield

def battlefield(L, fr, depth, street=True, houses=10, width=60, cover=14, styles=None, track=None, edge=None):
    """Houses along a forward street, crates and walls for cover, trees at the sides. `styles` are the
    buildings' styles in turn (a scene's own: huts, bunkers, sheds...), `track` a street of its own
    width and surface; neither changes where anything stands, so the waves laid after stay put."""
    if street:
        pts = [fr.world(0, -10), fr.world(0, depth + 20)]
        L.d["roads"].append(pts if track is None else {"points": pts, **track})
    for i in range(houses):
        side = -1 if i % 2 == 0 else 1
        v = 35 + (i // 2) * (depth - 40) / max(1, houses // 2)
        u = side * L.rng.uniform(14, 20)
        size = [round(L.rng.uniform(7, 11), 1), round(L.rng.uniform(4, 7), 1), round(L.rng.uniform(7, 10), 1)]
        p = fr.world(u, v)
        if L.clear(p, 6):
            L.building("house", p, fr.world_yaw(0), size)
            if styles: L.d["buildings"][-1]["style"] = styles[i % len(styles)]
    for i in range(cover):
        u = L.rng.uniform(-width / 2, width / 2)
        v = L.rng.uniform(25, depth)
        p = fr.world(u, v)
        if not L.clear(p, 2.5): continue
        kind = L.rng.choice(["crate", "crate", "wall", "sandbags", "barrel"])
        L.prop(kind, p, fr.world_yaw(L.rng.choice([0, 90])))
        if kind in ("crate", "wall", "sandbags"):
            back = fr.world(u, v + 1.8)
            L.d["coverPoints"].append(back)
    for i in range(30):
        u = L.rng.choice([-1, 1]) * L.rng.uniform(width / 2 + 10, width / 2 + 60)
        v = L.rng.uniform(-20, depth + 40)
        p = fr.world(u, v)
        if L.clear(p, 2):
            yaw = L.rng.uniform(0, 360)
            if edge is None: L.prop("tree", p, yaw)
            else:
                # Where no tree grows (a quay, a tunnel floor), something low of the place takes the
                # tree's ground, so nothing laid after it moves and no line of sight is crossed.
                kind, size, colour = edge
                L.d.setdefault("dressing", []).append({"kind": kind, "pos": p, "yaw": round(yaw, 1), "size": size, "colour": colour, "tag": "Stone"})
                L.occupy(p, 1.5, track=False)
                L.obstacles.append((p[0], p[2], 0.5))

def spawn_spots(L, fr, count, v_min, v_max, width, radius=1.6, accept=None):
    spots, tries = [], 0
    while len(spots) < count and tries < 4000:
        tries += 1
        p = fr.world(L.rng.uniform(-width / 2, width / 2), L.rng.uniform(v_min, v_max))
        if accept is not None and not accept(p): continue
        if L.clear(p, radius) and all((p[0] - q[0]) ** 2 + (p[2] - q[2]) ** 2 > 9 for q in spots):
            spots.append(p)
    for p in spots: L.occupy(p, 0.8)
    return spots

def patrol_route(L, fr, v, width=20):
    pts = [fr.world(-width / 2, v), fr.world(width / 2, v), fr.world(width / 2, v + 12), fr.world(-width / 2, v + 12)]
    L.d["waypointGroups"].append(pts)
    return len(L.d["waypointGroups"]) - 1

# ---------------------------------------------------------------- waves

def rec(difficulty, p, yaw=None, **flags):
    r = {"difficulty": difficulty, "position": vec(p)}
    if yaw is not None: r["rotation"] = vec([0, yaw, 0])
    for k, v in flags.items(): r[k] = v
    return r

def make_waves(L, fr, plan, depth, width=50, target="Player", yaw_to_player=True, accept=None):
    """plan: list of waves, each a list of preset names; '+p' suffix patrols, '+g' throws grenades."""
    waves = []
    for wi, wave in enumerate(plan):
        # The first wave waits close by, so the player meets it soon; later ones further on.
        step = (depth - 30) / max(1, len(plan))
        v0 = 16 + wi * step
        v1 = v0 + step + 14
        spots = spawn_spots(L, fr, len(wave), v0, v1, width, accept=accept)
        records = []
        for name, p in zip(wave, spots):
            base, _, opt = name.partition("+")
            yaw = fr.world_yaw(180) if yaw_to_player else None
            flags = {"targetTag": target}
            if "p" in opt:
                flags["doPatrol"] = ""
                flags["wayPointIndex"] = str(patrol_route(L, fr, (v0 + v1) / 2))
            if "g" in opt: flags["canThrowGrenade"] = ""
            if "s" in opt: flags.update({"isStatic": "1", "staticType": L.rng.choice(["standingShooter", "sittingShooter"])})
            records.append(rec(base, p, yaw, **flags))
        if len(records) < len(wave): raise SystemExit(f"{L.name}: no room for wave {wi}")
        waves.append(records)
    return waves

CONFIG = {}

def mission(key, waves): CONFIG[key] = {"Terrorists": waves}

# ---------------------------------------------------------------- the story scenes

# The objective lists of the story scenes (the objectives manager trims them per mission).
OBJECTIVES = {
    "PeocharScene": ["Bring the transport to the landing zone", "Destroy the gun posts and strongholds", "Protect the transport helicopter"],
    "PeocharScene2": ["Clear the village entrance", "Push through the main street", "Secure the village square",
                      "Take out the RPG shooters", "Eliminate all enemies in the village"],
    "PeocharScene3": ["Destroy the supply depots", "Clear the valley road", "Eliminate all enemies"],
    "PeocharScene4": ["Find the labs in the hills", "Destroy all enemy ammunition supplies", "Eliminate all enemies"],
    "StormcrestScene1": ["Secure the mountain pass", "Clear the bunkers above the road", "Take out the RPG shooters", "Eliminate all enemies"],
    "StormcrestScene2": ["Destroy the strongholds", "Take out the RPG shooters", "Eliminate the gunners", "Break the armoured line"],
    "StormcrestScene3": ["Storm the depot", "Destroy the weapon stores", "Eliminate all enemies"],
    "StormcrestScene4": ["Climb to the summit arsenal", "Destroy the weapon stores", "Eliminate all enemies"],
    "LadhaScene1": ["Hold the high ground", "Watch the gorge", "Eliminate the RPG shooters", "Eliminate all enemies"],
    "LadhaScene2": ["Enter the compound", "Clear the buildings", "Eliminate the insurgent command"],
    "Tutorial": ["Shoot the targets", "Finish the training"],
}

def ally_start(L, p):
    L.d["objects"].append({"name": "AllyStart", "pos": p})

def ally_route(L, groups):
    """Waypoints of the allied soldier's route, named AllyWaypoint<group>_<index>."""
    for g, points in enumerate(groups):
        for i, p in enumerate(points):
            L.d["objects"].append({"name": f"AllyWaypoint{g}_{i}", "pos": p})

def tank_start(L, p):
    """Where the player's tank stands at the start (the tank mission)."""
    L.d["objects"].append({"name": "TankStart", "pos": p})

def story_scene(name, theme, seed, start_key, yaw, depth=220, size=520):
    L = Layout(name, theme, [size, size], seed)
    L.finish = lambda: story_terrain(L, Frame([0, 0, 0], yaw), name, seed)
    L.d["objectives"] = OBJECTIVES.get(name, [])
    origin = [0, 0, 0]
    fr = Frame(origin, yaw)
    # every start point exists in every scene, the mission's own at the origin
    for k in ["playerStartPos", "playerStartPosDark", "playerStartPos3", "playerStartPos4", "playerStartPB1", "playerStartPB2", "playerTempPos"]:
        L.d["starts"][k] = origin if k == start_key else fr.world(-6, -6)
    plus = [fr.world(6, -6), fr.world(6, -8), fr.world(6, -10)]
    if start_key.startswith("playerStartPos5Plus"):
        plus[int(start_key[-2])] = origin
    L.d["starts"]["playerStartPos5Plus"] = plus
    L.d["startRotation"] = 180.0
    L.d["facingYaw"] = yaw
    # The battlefield runs `depth` metres from the start: the hills stand beyond it, never over a spawn point.
    ring_of_hills(L, size * 0.55, 14, 45 if theme != "desert" else 30, clear=depth + 30)
    L.occupy(origin, 6)
    return L, fr

def helicopter_mission(L, fr):
    """The gunship's pad, the transport's start, its checkpoints at flying height, the deployment
    point with the troopers' start and cover points, and civilian houses among the village's."""
    L.d["objects"] += [{"name": "HelicopterPad", "pos": fr.world(0, 5, 0)}, {"name": "TransportStart", "pos": fr.world(-25, 15, 0)}]
    for i, v in enumerate([30, 85, 140, 195, 250, 300]):
        L.d["objects"].append({"name": f"Checkpoint{i}", "pos": fr.world(-20 + (i % 2) * 12, v, 28)})
    L.d["objects"].append({"name": "DeploymentPoint", "pos": fr.world(-14, 312, 7)})
    L.d["objects"].append({"name": "TroopStart", "pos": fr.world(-14, 312, 0)})
    for i in range(6):
        a = math.radians(-60 + i * 24)
        L.d["objects"].append({"name": f"TroopCover{i}", "pos": fr.world(-14 + math.sin(a) * 11, 312 + math.cos(a) * 11, 0)})
    L.occupy(fr.world(-14, 312), 14)
    # Every other village house is a civilian one: rockets must spare them.
    houses = [b for b in L.d["buildings"] if b["kind"] == "house"]
    for i, b in enumerate(houses[::2]):
        b["name"] = "House_One" if i % 2 == 0 else "House_Two"

def place_strongholds(L, fr, wanted):
    """Enemy strongholds near the wanted (u, v) spots of the battle frame, each on clear ground and
    facing the start; blasts of one must not reach the next, so they keep 30 m apart."""
    out = L.d.setdefault("strongholds", [])
    for u, v in wanted:
        for _ in range(200):
            p = fr.world(u + L.rng.uniform(-8, 8), v + L.rng.uniform(-8, 8))
            if L.clear(p, 6) and all((p[0] - q["pos"][0]) ** 2 + (p[2] - q["pos"][2]) ** 2 >= 900 for q in out):
                out.append({"pos": p, "yaw": fr.world_yaw(180)})
                L.occupy(p, 5)
                break
        else:
            raise SystemExit(f"{L.name}: no room for a stronghold near {u}, {v}")

def build_story():
    # 1: gunship over the valley; gunners on the ridges aim at the gunship ("Target2"), cover soldiers below.
    L, fr = story_scene("PeocharScene", "valley", 101, "playerStartPos", 180, depth=320)
    battlefield(L, fr, 320, houses=8, width=120, track={"width": 6, "colour": [0.5, 0.42, 0.3]})
    helicopter_mission(L, fr)
    waves = make_waves(L, fr, [["Gunner1", "Gunner1", "Cover1", "Cover1"], ["Gunner2", "Gunner2", "Cover2", "Cover2", "Gunner1"],
                               ["Gunner2", "Gunner3", "Cover2", "Cover3", "Gunner2"], ["Gunner3", "Gunner3", "Cover3", "Cover3", "Gunner2", "Gunner3"]],
                       320, width=120, target="Target2")
    place_strongholds(L, fr, [(-40, 90), (45, 150), (-35, 220), (40, 280)])
    mission("k_Peochar_M1", waves); L.save()

    # 2: the village on foot: four waves, rocket teams in the last two.
    L, fr = story_scene("PeocharScene2", "valley", 102, "playerStartPos5Plus[0]", 180)
    battlefield(L, fr, 220, houses=12)
    mission("k_Peochar_M2", make_waves(L, fr, [["Normal1", "Normal1+p", "Cover1"], ["Normal2", "Cover1", "Cover2", "Normal1+p"],
                                             ["Cover2", "Bazooka1", "Normal2", "Static1+gs"], ["Cover3", "Bazooka1", "Normal3", "Cover2", "Static2+g"]], 220))
    # An allied soldier who follows the player (beyond the design, for the headless runs and pictures).
    ally_start(L, fr.world(4, 6))
    L.save()

    # 3: supply depots, one store appears with each wave.
    L, fr = story_scene("PeocharScene3", "valley", 103, "playerStartPos5Plus[1]", 90)
    battlefield(L, fr, 240, houses=10, styles=["house", "shed"], track={"width": 8, "colour": [0.5, 0.43, 0.32]})
    waves = make_waves(L, fr, [["Normal1", "Cover1", "Normal1+p"], ["Normal2", "Cover2", "Cover1"], ["Cover2", "Normal2", "Static1+g", "Cover2"],
                               ["Cover3", "Normal3", "Cover2", "Normal2"]], 240)
    # A store shows as each wave but the last is cleared, so the last wave has none of its own
    # (its side is still drawn, to keep the rest of the valley where it stands).
    for i in range(len(waves)):
        side = L.rng.choice([-22, 22])
        if i < len(waves) - 1: L.d["stores"].append({"pos": fr.world(side, 45 + i * 50), "group": i})
    mission("k_Peochar_M3", waves); L.save()

    # 4: the labs in the hills: stores come in pairs.
    L, fr = story_scene("PeocharScene4", "valley", 104, "playerStartPos5Plus[2]", 180)
    battlefield(L, fr, 240, houses=8, styles=["lab", "house"], track={"width": 5, "colour": [0.45, 0.4, 0.3]})
    waves = make_waves(L, fr, [["Normal1", "Cover1", "Normal2"], ["Cover1", "Normal2", "Cover2"], ["Cover2", "Normal2", "Static2+g"],
                               ["Cover2", "Cover3", "Normal3"], ["Cover3", "Normal3", "Cover3", "Static3+g"], ["Cover3", "Cover4", "Normal4", "Bazooka1"]], 240)
    for i in range(3):
        for j in range(2):
            L.d["stores"].append({"pos": fr.world(-24 + 48 * j, 60 + i * 60), "group": i})
    mission("k_Peochar_M4", waves); L.save()

    # 5: the mountain pass.
    L, fr = story_scene("StormcrestScene1", "snow", 105, "playerStartPos5Plus[0]", 180)
    battlefield(L, fr, 230, houses=6, width=70, styles=["chalet", "bunker"], track={"width": 8, "colour": [0.5, 0.5, 0.52]})
    mission("k_Stormcrest_M1", make_waves(L, fr, [["Normal1", "Cover1", "Cover1"], ["Cover2", "Normal2", "Bazooka1"],
                                                ["Cover2", "Cover2", "Static2+g", "Normal2+p"], ["Cover3", "Bazooka1", "Cover3", "Normal3"]], 230, width=70))
    L.save()

    # 6: the tank mission on the plateau: gunners and cover soldiers across open ground.
    L, fr = story_scene("StormcrestScene2", "snow", 106, "playerStartPos5Plus[1]", 180, depth=260)
    battlefield(L, fr, 260, houses=4, width=110, cover=20, styles=["bunker"], track={"width": 9, "colour": [0.6, 0.6, 0.62]})
    mission("k_Stormcrest_M2", make_waves(L, fr, [["Gunner1", "Cover1", "Cover1", "Bazooka1"], ["Gunner2", "Cover2", "Cover2", "Gunner1"],
                                                ["Gunner2", "Gunner2", "Cover3", "Bazooka1", "Cover2"]], 260, width=110))
    # The allied soldier walks one waypoint group a wave up the street, marking the tank's targets.
    ally_start(L, fr.world(-4, -3))
    ally_route(L, [[fr.world(-4, 40), fr.world(4, 70)], [fr.world(-4, 110), fr.world(4, 140)], [fr.world(-4, 180), fr.world(4, 210)]])
    # The tank at the road's start, the soldier aboard.
    tank_start(L, fr.world(0, 2))
    # A stronghold beside each of his waypoints, in the order he reaches them.
    place_strongholds(L, fr, [(-30, 50), (30, 80), (-30, 120), (30, 150), (-30, 190), (30, 220)])
    L.save()

    # 7 and 8: depots with a store per wave.
    for key, scene, seed, yaw in [("k_Stormcrest_M3", "StormcrestScene3", 107, 55), ("k_Stormcrest_M4", "StormcrestScene4", 108, 180)]:
        L, fr = story_scene(scene, "snow", seed, "playerStartPos5Plus[0]", yaw, size=700 if scene == "StormcrestScene4" else 520)
        battlefield(L, fr, 240, houses=8, width=70, styles=["shed", "shed", "chalet"] if scene == "StormcrestScene3" else ["chalet", "bunker"])
        waves = make_waves(L, fr, [["Normal2", "Cover1", "Cover2"], ["Cover2", "Normal2", "Static2+g"], ["Cover2", "Cover3", "Normal3", "Bazooka1"],
                                   ["Cover3", "Cover3", "Normal3", "Static3+g"], ["Cover4", "Cover3", "Normal4", "Bazooka1"]], 240, width=70)
        for i in range(len(waves)):
            L.d["stores"].append({"pos": fr.world(L.rng.choice([-20, 20]), 50 + i * 40), "group": i})
        mission(key, waves); L.save()

    # 9: the long watch over the gorge: everything is far away (soldiers are scaled up in this mission).
    L, fr = story_scene("LadhaScene1", "desert", 109, "playerStartPos5Plus[0]", 180, depth=460, size=1200)
    # The high ground: a rock shelf the post stands on, its front edge looking down the gorge.
    L.d["buildings"].append({"kind": "ridge", "pos": fr.world(0, 2, 0), "yaw": fr.world_yaw(0), "size": [40, 6, 24]})
    on_shelf = lambda p: [p[0], 6.0, p[2]] if max(abs(c) for c in frame_uv(fr, p)) < 10 else p
    L.d["starts"] = {k: ([on_shelf(q) for q in v] if k == "playerStartPos5Plus" else on_shelf(v)) for k, v in L.d["starts"].items()}
    battlefield(L, fr, 460, houses=10, width=160, cover=24, styles=["flat"], track={"width": 16, "colour": [0.62, 0.54, 0.4]})
    waves = []
    for plan in [["Cover1", "Cover1", "Bazooka1"], ["Cover2", "Cover2", "Bazooka1", "Cover1"], ["Cover2", "Cover3", "Bazooka1", "Bazooka1"]]:
        spots = spawn_spots(L, fr, len(plan), 260, 440, 160)
        waves.append([rec(n, p, fr.world_yaw(180), targetTag="Player") for n, p in zip(plan, spots)])
    mission("k_Ladha_M1", waves); L.save()

    # 10: the compound.
    L, fr = story_scene("LadhaScene2", "desert", 110, "playerStartPos5Plus[0]", 180)
    battlefield(L, fr, 230, houses=14, width=80, styles=["flat"], track={"width": 10, "colour": [0.66, 0.56, 0.42]})
    mission("k_Ladha_M2", make_waves(L, fr, [["Normal2", "Cover2", "Cover2"], ["Cover2", "Normal3", "Bazooka1", "Static3+g"],
                                           ["Cover3", "Cover3", "Normal3", "Suicide1"], ["Cover3", "Cover4", "Bazooka1", "Normal4", "Suicide2"],
                                           ["Cover99", "Cover4", "Normal5", "Bazooka1"]], 230, width=80))
    L.save()

def build_training():
    L, fr = story_scene("Tutorial", "valley", 100, "playerStartPos", 180, depth=120, size=300)
    battlefield(L, fr, 120, houses=2, width=40, cover=6, styles=["tent", "bunker"], track={"width": 5, "colour": [0.52, 0.48, 0.4]})
    spots = spawn_spots(L, fr, 6, 25, 90, 30)
    mission("k_Tutorial", [[rec("Normal1", p, fr.world_yaw(180), isTutorial="") for p in spots[:3]],
                           [rec("Normal1", p, fr.world_yaw(180), isTutorial="") for p in spots[3:]]])
    L.save()

# ---------------------------------------------------------------- the ground missions' scenes

GROUND = {
    # scene: (theme, seed, missions)
    "GamePlay1": ("jungle", 201, [14, 15, 29, 50]),
    "GamePlay2": ("desert", 202, [24, 25]),
    "GamePlay3": ("compoundnight", 203, [23, 31, 32]),
    "GamePlay4": ("junglenight", 204, [20, 21, 22, 30, 51]),
    "GamePlay5": ("tunnel", 205, [18, 19, 28, 33, 34]),
    "GamePlay6": ("jungle", 206, [16, 17, 26, 27, 35, 36, 37]),
    "GamePlay7": ("port", 207, [38, 39, 40, 41, 42, 43, 44, 52]),
    "GamePlay8": ("portnight", 208, [45, 46, 47, 48, 49, 53]),
}
MISSION_KEYS = {14: "k_JungleDay_Easy", 15: "k_JungleDay_Hostages", 16: "k_PathwayToTunnel_Part1", 17: "k_PathwayToTunnel_Part2",
    18: "k_TunnelBombs", 19: "k_TunnelDark", 20: "k_JungleNight_First", 21: "k_JungleNight_Sniper", 22: "k_JungleNight_Getaway",
    23: "k_CompoundNight_Boss", 24: "k_CompoundDay_Gunners", 25: "k_CompoundDay_Bombers", 26: "k_PathwayBackwards_Part1",
    27: "k_PathwayBackwards_Part2", 28: "k_TunnelHostages_Legendary", 29: "k_JungleDaySniper_Legendary",
    30: "k_JungleNightStealth_Legendary", 31: "k_CompoundNight_StealthHostage", 32: "k_CompoundNight_Documents",
    33: "k_TunnelCollection", 34: "k_TunnelDestruction", 35: "k_PathwayRescue_Hostage", 36: "k_PathwayDocuments",
    37: "k_PathwayBlockage", 38: "k_SeaPortFirst", 39: "k_SeaPortSecond", 40: "k_SeaPortCollection", 41: "k_SeaPortSniper",
    42: "k_SeaPortEnemySnipers", 43: "k_SeaPortSniper2", 44: "k_SeaPortEnemyBazookas", 45: "k_SeaPortNight_CarGunners",
    46: "k_SeaPortNight_CarProtect", 47: "k_SeaPortNight_Flares", 48: "k_SeaPortNight_Thunder", 49: "k_SeaPortNight_Escape",
    50: "k_JungleDay_Endless", 51: "k_JungleNight_Endless", 52: "k_SeaPort_Endless", 53: "k_SeaPortNight_Endless"}

# The mission start point of each ground mission, and its starting yaw.
def start_of(m):
    if m in (14, 19, 20, 25, 31, 39, 47): return "playerStartPosDark"
    if m in (17, 22, 28, 29, 32, 40, 48, 52): return "playerStartPos3"
    if m in (30, 41, 45, 51): return "playerStartPos4"
    if m in (26, 35, 36): return "playerStartPB1"
    if m == 27: return "playerStartPB2"
    if m in (42, 49): return "playerStartPos5Plus[0]"
    if m == 43: return "playerStartPos5Plus[1]"
    if m == 44: return "playerStartPos5Plus[2]"
    return "playerStartPos"

YAW = {16: 55, 37: 55, 17: 45, 18: 330, 33: 330, 34: 330, 19: 235, 20: 155, 21: 50, 22: 200, 23: 210, 26: 240, 35: 240, 36: 240,
       27: 300, 28: 5, 30: 270, 32: 270, 40: 270, 42: 270, 51: 270, 31: 150, 38: -90, 41: -90, 45: -90, 48: -90, 53: -90,
       39: 180, 43: 0, 44: 0, 46: 0, 52: 0, 47: 80, 49: 90}

def plan_for(m):
    """Waves of a ground mission by what the mission is about."""
    r = random.Random(m)
    if m in (21, 29, 41, 42, 43):        # snipers
        return [["Sniper1", "Normal2", "Sniper1"], ["Sniper2", "Cover2", "Sniper2"], ["Sniper3", "Sniper2", "Cover3"]]
    if m in (24, 45):                     # gunners
        return [["Gunner1", "Normal2", "Gunner1"], ["Gunner2", "Cover2", "Gunner2", "Normal2"], ["Gunner3", "Gunner2", "Cover3"], ["Gunner3", "Gunner4"]]
    if m == 25:                           # bombers
        return [["Suicide1", "Normal2", "Suicide1"], ["Suicide2", "Suicide2", "Normal3", "Suicide1"], ["Suicide3", "Suicide2", "Cover3"]]
    if m in (30, 31):                     # stealth
        return [["Stealth1", "Stealth1+p", "Stealth2"], ["Stealth2", "Stealth3+p", "Stealth2"], ["Stealth3", "Stealth4", "Stealth99"]]
    if m == 47:                           # the flare watch: held at the post with the sniper rifle's few rounds
        return [["Normal2", "Cover2", "Normal2"], ["Cover2", "Normal3", "Cover2"], ["Normal3", "Cover3", "Normal3"]]
    if m == 44:                           # rocket teams
        return [["Bazooka1", "Cover2", "Bazooka1"], ["Bazooka1", "Cover3", "Bazooka1", "Cover2"], ["Bazooka1", "Bazooka1", "Cover3"]]
    waves = []
    for w in range(r.randint(3, 5)):
        tier = min(4, 1 + w)
        pool = [f"Normal{tier}", f"Normal{max(1, tier - 1)}+p", f"Cover{tier}", f"Static{tier}+g", "Cover2"]
        waves.append([r.choice(pool) for _ in range(r.randint(3, 5))])
    return waves

# ---------------------------------------------------------------- the ground missions' own objects

# The intro camera of each mission that has one, by the name the mission controller looks for.
INTRO_CAMERAS = {15: "StartCam", 18: "StartCam", 21: "StartCam", 23: "StartCam", 24: "StartCam", 38: "StartCam",
                 20: "StartCam2", 41: "StartCam2", 42: "StartCam3", 44: "StartCam4"}
# Missions whose intro waits for the camera script to start it.
INTRO_WAITS = {20, 24}
# Missions whose rules switch on objects by wave number; 21 switches on the seventh.
WAVE_OBJECT_MISSIONS = {20, 21, 22, 25, 29, 32, 35, 37, 40}
# Missions the player fights held at his post.
HELD_MISSIONS = {21, 22, 29, 41, 43, 45, 47, 49}
PROTECT_MISSIONS = {21, 41}
# Missions the player rides through in a vehicle he cannot leave.
RIDING_MISSIONS = {22}
HOSTAGE_MISSIONS = {15, 28, 31, 35}
EXTRACTION_MISSIONS = {19, 20, 22, 28, 29, 32, 33, 34, 36, 37, 49}
PACKAGES = {32: 2, 33: 5, 36: 1, 40: 3}
SEAPORT_GROUPS = {38: "seaportFirstObjects", 39: "seaportSecondObjects", 40: "seaportCollectionObjects", 41: "seaportSniperObjects",
                  42: "seaportEnemySnipersObjects", 43: "seaportSniper2Objects", 44: "seaportEnemyBazookasObjects",
                  45: "seaportNight_CarGunnersObjects", 46: "seaportNight_CarProtectObjects", 47: "seaportNight_FlaresObjects",
                  48: "seaportNight_ThunderObjects", 49: "seaportNight_EscapeObjects"}

def mission_anchors(m, waves):
    """The named places a mission's later set pieces take: (name, u across, v forward)."""
    a = []
    step = 120 / max(1, waves)
    if m in HOSTAGE_MISSIONS: a += [(f"HostageWave{w}_0", 14 if w % 2 else -14, 30 + w * step) for w in range(waves)]
    if m == 18: a += [(f"BombWave{w}_0", -12 if w % 2 else 12, 34 + w * step) for w in range(waves)]
    if m in EXTRACTION_MISSIONS: a.append(("ExtractionZone", 0, 150 if m not in (19, 36) else -4))
    a += [(f"Package{i}", (-1) ** i * 18, 50 + i * 20) for i in range(PACKAGES.get(m, 0))]
    if m == 34: a += [(f"DemolitionTarget{i}", (-1) ** i * 10, 40 + i * 22) for i in range(5)]
    if m in (21, 22): a += [(f"JeepRoute{i}", 24, i * 30) for i in range(6)]
    if m == 16: a += [(f"Mine{i}", (-1) ** i * 4, 26 + i * 14) for i in range(6)]
    if m == 22: a += [(f"Mine{i}", 24 + (-1) ** i * 2, 45 + i * 25) for i in range(4)]
    if m == 41: a.append(("ProtectedTarget", 0, 60))
    # The port shows store W + 1 as wave W is cleared: none for the last wave.
    if m == 38: a += [(f"Store{i}", (-1) ** i * 20, 36 + i * 24) for i in range(waves - 1)]
    if m in (23, 35): a.append(("NextWaveTrigger", 0, 130))
    if m == 23: a += [(f"BossRoute{i}", (-1) ** i * 8, 90 + i * 15) for i in range(5)]
    if m in SEAPORT_GROUPS: a.append((SEAPORT_GROUPS[m], 0, 75))
    return a

def ground_mission_objects(L, fr, m, waves, depth=150):
    """Intro camera, wave objects, the tunnel passage and the reserved anchors of one ground mission.
    Each takes its room, so the waves laid afterwards stand clear of them."""
    if m in INTRO_CAMERAS:
        # High behind the start, over the battlefield to its far end, looking down along the mission's way.
        keys = [[0.0] + fr.world(0, -25, 28) + [22.0, fr.yaw], [6.0] + fr.world(0, depth * 0.75, 36) + [38.0, fr.yaw]]
        L.d.setdefault("introCameras", []).append({"name": INTRO_CAMERAS[m], "missions": [m], "waits": m in INTRO_WAITS,
                                                   "onChild": m == 41, "shown": m in (41, 42, 44), "keys": keys})
    if m in WAVE_OBJECT_MISSIONS:
        count = 7 if m == 21 else waves
        points = []
        for k in range(count):
            p = fr.world(8 if k % 2 else -8, 30 + (depth - 50) * k / max(1, count - 1))
            L.occupy(p, 3)
            points.append(p)
        L.d.setdefault("waveObjects", {})[str(m)] = points
    if m == 34:
        p = fr.world(0, 20)
        L.occupy(p, 3)
        L.d["tunnelEntry"] = {"missions": [34], "pos": p}
    if m == 49: car_routes(L, fr, m, waves)
    for name, u, v in mission_anchors(m, waves):
        p = fr.world(u, v)
        L.occupy(p, 3)
        L.d.setdefault("anchors", []).append({"name": name, "missions": [m], "pos": p})

# ---------------------------------------------------------------- cars

CAR_MISSIONS = {45, 46, 49}

def route_clear(L, pts, radius, loop):
    """Every stretch of a route keeps `radius` clear of what is already laid (sampled every metre)."""
    pairs = list(zip(pts, pts[1:] + (pts[:1] if loop else [])))
    for a, b in pairs:
        n = max(1, int(math.hypot(b[0] - a[0], b[2] - a[2])))
        for k in range(n + 1):
            q = [a[0] + (b[0] - a[0]) * k / n, 0, a[2] + (b[2] - a[2]) * k / n]
            if not L.clear(q, radius): return False
    return True

def occupy_route(L, pts, radius, loop):
    pairs = list(zip(pts, pts[1:] + (pts[:1] if loop else [])))
    for a, b in pairs:
        n = max(1, int(math.hypot(b[0] - a[0], b[2] - a[2]) / 2))
        for k in range(n + 1):
            L.occupy([a[0] + (b[0] - a[0]) * k / n, 0, a[2] + (b[2] - a[2]) * k / n], radius)

def car_routes(L, fr, m, waves):
    """The cars of a mission and their routes: the armoured cars' before their field and the escape
    vehicle's before its waves, so that neither a house nor a soldier stands on a road; the escort's
    once the scene is laid, where its road is clear.
    45: two looping squares on the held player's flanks, each with a spawner of five armoured cars;
    46: the escort car's one-way road forward with a stop for each wave; 49: the escape vehicle under
    the held player's start, driving the same way a short stop at a time. A truck loops a path in 45."""
    cars = L.d.setdefault("cars", {})
    if m == 45:
        spawners = []
        for side in (-1, 1):
            # A square of 24 m sides: a car that aims at its next corner with at most 20 degrees of
            # steering needs some 16 m to bring a corner within its 2 m reach; it swings out up to 7 m
            # on the bends, which the reserved ground allows for.
            # The squares stand on the flanks, so that the waves in front stay within the held player's reach.
            pts = [fr.world(side * u, v) for u, v in ((22, 2), (46, 2), (46, 26), (22, 26))]
            wide = [fr.world(side * u, v) for u, v in ((20, -3), (51, -3), (51, 31), (20, 31))]
            if not route_clear(L, pts, 2.5, loop=True) or not route_clear(L, wide, 1.5, loop=True):
                raise SystemExit(f"no clear car square for mission {m}")
            occupy_route(L, pts, 2.5, loop=True)
            occupy_route(L, wide, 1.5, loop=True)
            yaw = round(math.degrees(math.atan2(pts[1][0] - pts[0][0], pts[1][2] - pts[0][2])) % 360, 1)
            spawners.append({"pos": pts[0], "yaw": yaw, "cars": 5, "route": pts})
        truck = [fr.world(u, v) for u, v in ((-40, -30), (40, -30), (40, -45), (-40, -45))]
        if route_clear(L, truck, 1.5, loop=True):
            occupy_route(L, truck, 1.5, loop=True)
            cars["45"] = {"spawners": spawners, "truck": truck}
        else: cars["45"] = {"spawners": spawners}
    elif m in (46, 49):
        stops = waves
        step = 25 if m == 46 else 10
        # The escort's road runs beside the field, clear of the soldiers and of the player's line of fire.
        for u in ((-27, 27, -28, 28, -29, 29, -30, 30, -31, 31, -32, 32, -33, 33, -34, 34, -35, 35) if m == 46 else (0,)):
            pts = [fr.world(u, v) for v in range(0 if m == 49 else 4, step * stops + 1 + (0 if m == 49 else 4), 5)]
            if m == 49 or route_clear(L, pts[1:], 2.5, loop=False): break
        else: raise SystemExit(f"no clear car road for mission {m}")
        occupy_route(L, pts[1:] if m == 49 else pts, 2.5, loop=False)
        start = pts[0]
        stop_at = [round((k + 1) * step / 5) for k in range(stops)]
        route = [{"pos": p, "stop": i in stop_at} for i, p in enumerate(pts) if i > 0]
        cars[str(m)] = {"name": "VehicleEscape" if m == 49 else "EscortCar", "pos": start, "yaw": fr.world_yaw(0), "route": route}

# The objective list of each ground scene: three entries, worded for the mission the objectives
# manager leaves the scene's own wording to; entries its trims leave to other missions of the scene
# read right for those too (GamePlay1's third for 14, 29 and 50, GamePlay2's third for 25).
GROUND_OBJECTIVES = {
    "GamePlay1": ["Rescue the hostages held in the jungle camp", "Eliminate all hostile threats.", "Keep the jungle clearing secure."],
    "GamePlay2": ["Eliminate the gunners on the compound roofs", "Terminate all hostile threats.", "Hold the compound until it is clear."],
    "GamePlay3": ["Hunt down the enemy commander in the compound", "Eliminate all hostile threats.", "Reach the extraction point."],
    "GamePlay4": ["Take position and snipe the camp guards", "Eliminate all hostile threats.", "Reach the extraction point."],
    "GamePlay5": ["Defuse the bombs planted in the tunnel", "Eliminate all hostile threats.", "Clear the tunnel before time runs out."],
    "GamePlay6": ["Rescue the hostage held on the pathway", "Eliminate all hostile threats.", "Bring the hostage back down the path."],
    "GamePlay7": ["Collect the intelligence packages on the docks", "Eliminate all enemies on the docks.", "Reach the extraction point on the quay."],
    "GamePlay8": ["Secure the port at night", "Eliminate all threats.", "Reach the extraction point."],
}

# The yaw a ground scene gives the missions that have no starting yaw of their own.
GROUND_START_ROTATION = {"GamePlay1": 120.0, "GamePlay2": 60.0}

# ---------------------------------------------------------------- what makes each ground scene its place

def dress(L, kind, p, yaw, size, colour, tag="Stone", radius=None, solid=True, on_field=False, margin=3, style=None):
    """One piece of a scene's dressing where the ground is free: a solid block, or a roof or water with no
    collider. Solid pieces keep off the battlefields unless they are part of one (`on_field`)."""
    r = radius if radius is not None else max(size[0], size[2]) * 0.6
    if solid and (not L.clear(p, r) or (not on_field and L.on_battlefield(p, r + margin - 3))): return False
    e = {"kind": kind, "pos": [round(c, 2) for c in p], "yaw": round(yaw % 360, 1), "size": size, "colour": colour, "tag": tag}
    if style: e["style"] = style
    L.d.setdefault("dressing", []).append(e)
    if solid:
        L.occupy(p, r, track=False)
        L.obstacles.append((p[0], p[2], r))
    return True

def hut(L, p, yaw, thatch):
    """A small hut: walls and a darker roof that overhangs them."""
    if dress(L, "block", p, yaw, [4.5, 2.6, 4.5], [0.45, 0.34, 0.2], tag="Wood"):
        dress(L, "roof", [p[0], 2.9, p[2]], yaw, [5.6, 0.6, 5.6], thatch, solid=False)

def scatter(L, count, inner, outer, make):
    """Places `count` pieces at free places in the ring between two distances from the middle."""
    for _ in range(count * 6):
        if count <= 0: return
        a, d = L.rng.uniform(0, 2 * math.pi), L.rng.uniform(inner, outer)
        if make([round(math.cos(a) * d, 1), 0, round(math.sin(a) * d, 1)], L.rng.uniform(0, 360)): count -= 1

def compound_walls(L, half, colour, towers):
    """A walled compound around the middle: wall runs with gaps where a battlefield crosses, watchtowers at the corners."""
    for side in range(4):
        for i in range(-half, half, 10):
            u = i + 5
            p = {0: [u, 0, -half], 1: [u, 0, half], 2: [-half, 0, u], 3: [half, 0, u]}[side]
            dress(L, "block", p, 0 if side < 2 else 90, [10, 3.2, 0.8], colour, radius=5.2)
    if towers:
        for x in (-half, half):
            for z in (-half, half):
                if dress(L, "block", [x, 0, z], 0, [3, 7, 3], colour, radius=2.5):
                    dress(L, "roof", [x, 7.5, z], 0, [4, 0.4, 4], [0.25, 0.2, 0.15], solid=False)

def tunnel(L, fr, depth, wall, roof):
    """The roofed passage the tunnel missions are named for: side walls, a roof and a portal at its entrance."""
    for v in range(0, depth + 1, 10):
        for u in (-33, 33):
            dress(L, "block", fr.world(u, v + 5), fr.yaw, [1.5, 7, 10], wall, radius=1.2, on_field=True)
    dress(L, "roof", fr.world(0, depth / 2 + 5, 7.2), fr.yaw, [68, 0.8, depth + 12], roof, solid=False)
    for u in (-30, 30):
        dress(L, "block", fr.world(u, -2), fr.yaw, [4, 8, 2], wall, radius=2, on_field=True)
    dress(L, "roof", fr.world(0, -2, 8.5), fr.yaw, [64, 1.5, 2.5], wall, solid=False)

def quay(L, edge_z, warehouses, night):
    """The harbour side of a port: the sea beyond a quay edge, warehouses, cranes and rows of containers."""
    L.d["hills"] = [h for h in L.d["hills"] if h["pos"][2] < edge_z - 40]
    dress(L, "water", [0, 0.02, edge_z + 200], 0, [900, 0.04, 400], [0.1, 0.22, 0.3] if night else [0.16, 0.38, 0.5], solid=False)
    dress(L, "roof", [0, 0.15, edge_z + 1.5], 0, [900, 0.3, 3], [0.55, 0.55, 0.52], solid=False)
    for x in range(-280, 281, 70):
        if dress(L, "block", [x, 0, edge_z - 6], 0, [2, 24, 2], [0.85, 0.6, 0.1], tag="Metal", radius=2):
            dress(L, "roof", [x, 24, edge_z + 4], 0, [2, 1.5, 22], [0.85, 0.6, 0.1], solid=False)
    colours = [[0.6, 0.15, 0.12], [0.15, 0.3, 0.55], [0.2, 0.45, 0.25], [0.7, 0.55, 0.15]]
    for x in range(-260, 261, 60):
        dress(L, "block", [x, 0, edge_z - 30], 0, [26, 9, 14], [0.45, 0.42, 0.38] if night else [0.55, 0.5, 0.45], radius=12)
    scatter(L, warehouses * 10, 60, 300,
            lambda p, y: dress(L, "block", p, round(y / 90) * 90, [6, 2.6, 2.4], L.rng.choice(colours), tag="Metal", radius=3.2,
                               margin=40))
    # A basin of real water let into the quay beyond the cranes: the player can swim, dive and drown
    # in it. Laid last, so nothing placed before moves; the sea's hills, gone from the scene, still
    # hold their ground in the plan, so the basin takes its own place, and no wave is put in it.
    basin = [35, 0, edge_z + 12]
    dress(L, "basin", basin, 0, [36, 3.5, 16], [0.1, 0.24, 0.32] if night else [0.14, 0.34, 0.44], tag="Water", solid=False)
    L.occupy(basin, 20, track=False)

# ---------------------------------------------------------------- the story scenes' own terrain

# Each story scene's battlefield (half its width with the street's houses, its depth): the terrain that
# makes the place keeps off it, so it changes no fight, except the few pieces a place is entered by.
STORY_FIELD = {"PeocharScene": (64, 320), "PeocharScene2": (34, 220), "PeocharScene3": (34, 240), "PeocharScene4": (34, 240),
               "StormcrestScene1": (39, 230), "StormcrestScene2": (59, 260), "StormcrestScene3": (39, 240),
               "StormcrestScene4": (39, 240), "LadhaScene1": (84, 460), "LadhaScene2": (44, 230), "Tutorial": (26, 120)}

def frame_uv(fr, p):
    dx, dz = p[0] - fr.origin[0], p[2] - fr.origin[2]
    return dx * fr.r[0] + dz * fr.r[1], dx * fr.f[0] + dz * fr.f[1]

def off_field(fr, p, r, half, depth):
    u, v = frame_uv(fr, p)
    return abs(u) > half + r or v < -24 - r or v > depth + 28 + r

def story_terrain(L, fr, name, seed):
    """The lie of the land each story mission's texts name: a valley between ridges, a village with its
    gate and square, depots on a valley road, labs in the hills, a pass under cliffs with bunkers above,
    a plateau, a fenced depot, terraces up to a summit arsenal, high ground over a gorge, a walled
    compound. Drawn from a random source of its own, after the waves, so no wave record moves."""
    if name not in STORY_FIELD: return
    half, depth = STORY_FIELD[name]
    T = random.Random(seed * 31 + 7)
    look = L.d["look"]
    stone = [round(c * 0.92, 3) for c in look["hill"]]

    # The trees along the field's sides give way to the rock and walls of the place.
    trees = {(t["pos"][0], t["pos"][2]) for t in L.d["props"] if t["kind"] == "tree"}
    def clear_of_all_but_trees(p, r):
        return all((p[0] - x) ** 2 + (p[2] - z) ** 2 >= (r + rr) ** 2 for x, z, rr in L.occupied if not (rr == 1.5 and (x, z) in trees))

    def make_room(p, r):
        if not clear_of_all_but_trees(p, r): return False
        gone = [t for t in L.d["props"] if t["kind"] == "tree" and (t["pos"][0] - p[0]) ** 2 + (t["pos"][2] - p[2]) ** 2 < (r + 1.5) ** 2]
        L.d["props"] = [t for t in L.d["props"] if not any(t is g for g in gone)]
        L.occupied = [o for o in L.occupied if not any(o[2] == 1.5 and o[0] == g["pos"][0] and o[1] == g["pos"][2] for g in gone)]
        return True

    def piece(kind, u, v, size, colour, y=0.0, yaw=0.0, solid=True, field=False, across=None, **kw):
        """A piece at (u, v) of the battle frame; `across` is its half width across the field (its radius if not given)."""
        p = fr.world(u, v, y)
        r = kw.pop("radius", max(size[0], size[2]) * 0.6)
        if max(abs(p[0]), abs(p[2])) > min(L.size) / 2 - r: return False   # nothing hangs over the ground's edge
        if solid and not field and not off_field(fr, p, r if across is None else across, half, depth): return False
        if solid:
            # A long rock face is tried as a row of circles along its length, not one circle round it all.
            if across is not None and size[2] / 2 > across:
                reach = size[2] / 2 - across
                if not all(clear_of_all_but_trees(fr.world(u, v + k * reach), across) for k in (-1, 0, 1)): return False
                for k in (-1, 0, 1): make_room(fr.world(u, v + k * reach), across)
                return dress(L, kind, p, fr.world_yaw(yaw), size, colour, radius=0.1, solid=solid, on_field=True, **kw) and occupy_row(u, v, reach, across)
            if not make_room(p, r) or any((p[0] - x) ** 2 + (p[2] - z) ** 2 < (r + rr) ** 2 for x, z, rr in rock): return False
        return dress(L, kind, p, fr.world_yaw(yaw), size, colour, radius=r, solid=solid, on_field=True, **kw)

    rock = []   # the rock faces' own ground: later pieces keep off it, the next face of a cliff may touch it
    def occupy_row(u, v, reach, across):
        for k in (-1, 0, 1):
            q = fr.world(u, v + k * reach)
            rock.append((q[0], q[2], across))
            L.obstacles.append((q[0], q[2], across))
        return True

    def walls_of_rock(u0, u1, v0, v1, step, height, length, colour=None):
        """Rock faces along both sides of the field, from v0 to v1; `height` is a height at v."""
        tops = []
        for side in (-1, 1):
            v = v0
            while v <= v1:
                h = round(height(v) * T.uniform(0.85, 1.15), 1)
                u = side * T.uniform(u0, u1)
                size = [round(T.uniform(12, 18), 1), h, length]
                if piece("ridge", u, v, size, colour or stone, yaw=T.uniform(-6, 6), radius=max(size[0], length) * 0.5, across=size[0] / 2 + 1):
                    tops.append((u, v, h))
                v += step
        return tops

    def perimeter(u_half, v0, v1, colour, height=2.6, gate=None, towers=True, front=True):
        """A walled enclosure in the battle frame; `gate` is the half width of the opening in its front."""
        for v in range(int(v0), int(v1), 6):
            for side in (-1, 1): piece("block", side * u_half, v + 3, [0.7, height, 6], colour, radius=3.1, field=True)
        rows = [v1] + ([v0] if front else [])
        for row in rows:
            for u in range(-int(u_half), int(u_half), 6):
                if row == v0 and gate is not None and abs(u + 3) < gate: continue
                piece("block", u + 3, row, [6, height, 0.7], colour, radius=3.1, field=True)
        if towers:
            for cu in (-u_half, u_half):
                for cv in ([v0, v1] if front else [v1]):
                    if piece("block", cu, cv, [3, height + 5, 3], colour, radius=2.2, field=True):
                        piece("roof", cu, cv, [4, 0.4, 4], [0.25, 0.2, 0.15], y=height + 5.2, solid=False)

    if name == "PeocharScene":          # the valley the gunship flies up: ridges on both sides, terraced fields
        walls_of_rock(74, 86, -30, depth + 30, 26, lambda v: T.uniform(12, 20), 28)
        for v in range(20, depth, 60):
            for side in (-1, 1): piece("roof", side * (half - 6), v, [10, 0.1, 40], [0.45, 0.5, 0.25], y=0.03, solid=False)
    elif name == "PeocharScene2":       # the village: its gate, its square with a minaret, low walls round its gardens
        for side in (-1, 1):
            piece("block", side * 9, 12, [3, 6, 3], [0.62, 0.52, 0.38], radius=2, field=True)
            for v in range(20, depth, 8): piece("block", side * (half + 3), v, [0.6, 1.4, 8], [0.6, 0.55, 0.45], radius=4, field=True)
        piece("roof", 0, 12, [21, 1.2, 3.2], [0.55, 0.45, 0.32], y=6, solid=False)
        piece("roof", 0, 120, [30, 0.06, 30], [0.62, 0.58, 0.52], y=0.03, solid=False)
        if piece("block", half + 9, 120, [4, 16, 4], [0.8, 0.76, 0.66], radius=2.6):
            piece("roof", half + 9, 120, [5.2, 1.2, 5.2], [0.3, 0.5, 0.45], y=16, solid=False)
        for v in range(40, depth, 45):
            for side in (-1, 1): piece("building", side * (half + 14), v + T.uniform(-6, 6), [9, 5, 8], look["wall"], yaw=90 * side, style="flat", radius=6.5)
    elif name == "PeocharScene3":       # the valley road: ridges either side, a depot shed behind each store
        walls_of_rock(58, 70, -30, depth + 30, 24, lambda v: T.uniform(10, 16), 26)
        for st in L.d["stores"]:
            u, v = frame_uv(fr, st["pos"])
            side = 1 if u > 0 else -1
            piece("building", side * (half + 8), v, [10, 5, 8], [0.42, 0.46, 0.4], style="shed", radius=6)
    elif name == "PeocharScene4":       # the labs in the hills: hills close on both sides, pale labs on their tops
        for v in range(0, depth + 40, 48):
            for side in (-1, 1):
                rad, h = T.uniform(18, 26), T.uniform(12, 20)
                u = side * (half + rad + T.uniform(4, 10))
                p = fr.world(u, v + T.uniform(-8, 8))
                if make_room(p, rad * 0.8):
                    L.d["hills"].append({"pos": p, "radius": round(rad, 1), "height": round(h, 1)})
                    L.occupy(p, rad * 0.8, track=False)
                    if T.random() < 0.5:
                        q = [p[0], round(h - 1.2, 1), p[2]]
                        L.d.setdefault("dressing", []).append({"kind": "building", "style": "lab", "pos": q, "yaw": round(fr.world_yaw(90 * side), 1),
                                                              "size": [8, 4, 6], "colour": [0.86, 0.86, 0.82], "tag": "Stone"})
    elif name == "StormcrestScene1":    # the mountain pass: cliffs close on the road, bunkers on their tops
        tops = walls_of_rock(46, 54, -30, depth + 30, 22, lambda v: T.uniform(22, 32), 24)
        for i, (u, v, h) in enumerate(tops):
            if i % 3 == 0:
                piece("building", u - (4 if u > 0 else -4), v, [6, 2.6, 5], [0.5, 0.5, 0.48], y=h, yaw=90 if u < 0 else -90,
                      style="bunker", solid=False)
    elif name == "StormcrestScene2":    # the plateau: open ground to its rocky rim, boulders strewn
        walls_of_rock(68, 80, -40, depth + 40, 26, lambda v: T.uniform(5, 8), 26)
        for _ in range(30):
            u, v = T.choice([-1, 1]) * T.uniform(half + 4, half + 40), T.uniform(-20, depth + 30)
            piece("ridge", u, v, [round(T.uniform(2, 5), 1), round(T.uniform(1, 2.5), 1), round(T.uniform(2, 5), 1)], stone, yaw=T.uniform(0, 90))
    elif name == "StormcrestScene3":    # the depot: a fenced yard with towers, fuel tanks by the sheds
        perimeter(half + 5, -14, depth + 16, [0.4, 0.42, 0.4], height=2.4, gate=9)
        for v in range(30, depth, 50):
            for side in (-1, 1): piece("block", side * (half + 14), v, [4, 4, 4], [0.55, 0.5, 0.3], tag="Metal", radius=3)
        walls_of_rock(70, 90, -30, depth + 40, 30, lambda v: T.uniform(14, 24), 28)
    elif name == "StormcrestScene4":    # the climb: terraces up to the summit arsenal, cliffs rising beside the road
        walls_of_rock(46, 56, -30, depth + 20, 24, lambda v: 8 + max(0, v) * 0.09, 24)
        for k in range(5):
            piece("ridge", 0, depth + 44 + k * 14, [110, 6 * (k + 1), 14], stone, radius=8, field=True)
        top = 6 * 5
        piece("building", 0, depth + 44 + 4 * 14, [18, 5, 10], [0.5, 0.5, 0.48], y=top, style="bunker", solid=False)
        piece("block", 12, depth + 44 + 4 * 14, [0.2, 8, 0.2], [0.3, 0.3, 0.3], y=top, solid=False)
    elif name == "LadhaScene1":         # the high ground: a rock shelf with sandbags over a gorge that runs far ahead
        for u in (-13, -7, 7, 13):
            dress(L, "block", fr.world(u, 11.5, 6), fr.yaw, [5, 0.9, 0.9], [0.62, 0.56, 0.4], tag="Dirt", radius=0.5)
        # The way down from the shelf's front edge to the gorge floor (the shelf is 6 m high), straight on.
        L.d.setdefault("dressing", []).append({"kind": "ramp", "pos": fr.world(0, 32), "yaw": round(fr.world_yaw(180), 1), "size": [7, 6, 18],
                                               "colour": stone, "tag": "Stone"})
        L.occupy(fr.world(0, 23), 5, track=False)
        walls_of_rock(half + 10, half + 22, 110, depth + 40, 30, lambda v: T.uniform(30, 44), 32)
        for v in range(30, 110, 22):
            for side in (-1, 1): piece("ridge", side * T.uniform(half + 6, half + 20), v, [14, round(T.uniform(6, 12), 1), 20], stone, radius=9)
    elif name == "Tutorial":            # the training camp: a fenced range, tents along its sides, a firing line of sandbags
        perimeter(half + 6, -16, depth + 20, [0.42, 0.4, 0.34], height=2, gate=None, towers=False, front=True)
        for v in range(0, depth, 24):
            for side in (-1, 1): piece("building", side * (half + 14), v, [6, 2.2, 5], [0.36, 0.38, 0.24], yaw=90 * side, style="tent", radius=4.5)
        for u in (-9, -4.5, 4.5, 9):
            piece("block", u, 3, [3.6, 0.9, 0.8], [0.62, 0.56, 0.4], tag="Dirt", radius=1, field=True)
    elif name == "LadhaScene2":         # the compound: a wall with a gate, towers at its corners, the command house at its back
        for side in (-1, 1):    # the gate's posts first: the wall runs up to them
            if piece("block", side * 14, 22, [2.6, 6.5, 2.6], [0.66, 0.55, 0.4], radius=1.6, field=True):
                piece("roof", side * 14, 22, [3.4, 0.5, 3.4], [0.45, 0.36, 0.26], y=6.5, solid=False)
        perimeter(half + 4, 22, depth + 20, [0.72, 0.6, 0.44], height=3.2, gate=14)
        piece("building", 0, depth + 12, [16, 7, 10], [0.76, 0.66, 0.5], style="flat", radius=9, field=True)

def dress_ground(L, scene, frames):
    """Each ground scene looks like the place its missions name."""
    if scene == "GamePlay1":      # the jungle by day: thick trees and village huts
        scatter(L, 140, 20, 320, lambda p, y: dress(L, "tree", p, y, [1, 1, 1], [0.12, 0.38, 0.12], tag="Wood", radius=1.5))
        scatter(L, 14, 40, 260, lambda p, y: hut(L, p, y, [0.55, 0.45, 0.2]) or True)
    elif scene == "GamePlay2":    # the compound by day: a walled yard with towers
        compound_walls(L, 110, [0.78, 0.68, 0.5], towers=True)
        scatter(L, 20, 20, 100, lambda p, y: dress(L, "block", p, round(y / 90) * 90, [7, 4, 6], [0.8, 0.7, 0.52], radius=5))
    elif scene == "GamePlay3":    # the compound by night: walls, towers and lamp posts
        compound_walls(L, 100, [0.45, 0.4, 0.32], towers=True)
        scatter(L, 16, 20, 90, lambda p, y: dress(L, "lamp", p, 0, [0.3, 5, 0.3], [0.9, 0.85, 0.6], tag="Metal", radius=1))
    elif scene == "GamePlay4":    # the jungle by night: trees close together and a camp of tents
        scatter(L, 160, 20, 320, lambda p, y: dress(L, "tree", p, y, [1, 1, 1], [0.05, 0.16, 0.06], tag="Wood", radius=1.5))
        scatter(L, 12, 30, 200, lambda p, y: dress(L, "block", p, y, [4, 1.8, 3], [0.25, 0.3, 0.18], tag="Wood", radius=2.8))
    elif scene == "GamePlay5":    # the tunnel: a roofed passage with an entrance, rock all round
        tunnel(L, frames[18], 150, [0.32, 0.3, 0.27], [0.22, 0.21, 0.2])
        scatter(L, 24, 40, 300, lambda p, y: dress(L, "ridge", p, y, [14, 5, 8], [0.3, 0.28, 0.25], radius=8))
    elif scene == "GamePlay6":    # the pathway: a path between ridges
        for m in (16, 26, 27, 35):
            fr = frames[m]
            for v in range(10, 160, 18):
                for u in (-38, 38):
                    dress(L, "ridge", fr.world(u, v), fr.yaw, [10, 6, 16], [0.3, 0.38, 0.24], radius=8)
    elif scene == "GamePlay7":    # the port by day
        quay(L, 305, 8, night=False)
    elif scene == "GamePlay8":    # the port by night, lit by lamps
        quay(L, 305, 7, night=True)
        scatter(L, 24, 30, 290, lambda p, y: dress(L, "lamp", p, 0, [0.3, 6, 0.3], [1.0, 0.85, 0.55], tag="Metal", radius=1))

# What each ground scene's battlefields are built of: the buildings' styles in turn and the way through
# (a jungle path, a compound's yard road, the tunnel's floor, the port's concrete).
GROUND_BUILT = {
    "GamePlay1": (["hut"], {"width": 4, "colour": [0.36, 0.28, 0.17]}),
    "GamePlay2": (["flat"], {"width": 6, "colour": [0.7, 0.6, 0.44]}),
    "GamePlay3": (["flat", "bunker"], {"width": 6, "colour": [0.27, 0.24, 0.2]}),
    "GamePlay4": (["tent", "hut"], {"width": 3.5, "colour": [0.13, 0.11, 0.07]}),
    "GamePlay5": (["bunker"], {"width": 3, "colour": [0.22, 0.21, 0.2]}),
    "GamePlay6": (["hut", "tent"], {"width": 3, "colour": [0.4, 0.32, 0.2]}),
    "GamePlay7": (["shed"], {"width": 8, "colour": [0.55, 0.55, 0.56]}),
    "GamePlay8": (["shed"], {"width": 8, "colour": [0.24, 0.24, 0.26]}),
}
# What stands at a field's edges where no trees grow: fallen rock in the tunnel, mooring bollards on the quays.
GROUND_EDGE = {
    "GamePlay5": ("ridge", [1.2, 0.9, 1.0], [0.3, 0.28, 0.25]),
    "GamePlay7": ("block", [0.5, 0.8, 0.5], [0.2, 0.2, 0.22]),
    "GamePlay8": ("block", [0.5, 0.8, 0.5], [0.16, 0.16, 0.18]),
}

def pathway_ridges(L, frames, missions):
    """The pathway's ridges: rock banks along both sides of each mission's path, laid once every wave
    stands (so none moves) and kept out of every mission's corridor (so none is blocked)."""
    corridors = [(frames[m], 29, -14, 166) for m in missions]
    def in_a_corridor(p, r):
        for fr, half, v0, v1 in corridors:
            u, v = frame_uv(fr, p)
            if abs(u) < half + r and v0 - r < v < v1 + r: return True
        return False
    T = random.Random(606)
    colour = [0.3, 0.38, 0.24]
    done = set()
    for m in missions:
        fr = frames[m]
        key = (tuple(fr.origin), fr.yaw)
        if key in done: continue
        done.add(key)
        for v in range(-6, 170, 13):
            for side in (-1, 1):
                u = side * T.uniform(33, 37)
                h = round(T.uniform(4.5, 8), 1)
                row = [fr.world(u, v + k * 4.5) for k in (-1, 0, 1)]
                if any(in_a_corridor(q, 3.2) or not L.clear(q, 3.2) for q in row): continue
                p = fr.world(u, v)
                L.d.setdefault("dressing", []).append({"kind": "ridge", "pos": p, "yaw": round(fr.world_yaw(T.uniform(-8, 8)), 1),
                                                       "size": [round(T.uniform(5, 7), 1), h, 14], "colour": colour, "tag": "Stone"})
                for q in row:
                    L.occupy(q, 3.2, track=False)
                    L.obstacles.append((q[0], q[2], 3.2))

def ground_waves(L, fr, m):
    """A ground mission's objects, then its waves clear of them; a held player sees every soldier."""
    plan = plan_for(m)
    ground_mission_objects(L, fr, m, len(plan))
    held = m in HELD_MISSIONS
    # A held player fights every wave from his post: it stands within the reach of his guns (about 50 m).
    # The armoured cars' mission keeps its gunners' posts nearer: its flanks are the cars' roads.
    # In the protect missions the soldiers go for the target the player covers, not for him.
    target = "Target1" if m in PROTECT_MISSIONS else "Player"
    waves = make_waves(L, fr, plan, (34 if m == 45 else 44) if held else 150, width=40 if held else 50, target=target,
                       accept=(lambda p: L.in_sight(fr.origin, p)) if held else None)
    if held:
        for w in waves:
            for r in w: L.lanes.append((fr.origin, [float(c) for c in r["position"].split(",")]))
    # The getaway's player rides off along the road: a soldier fixed to a spot that the road cannot
    # see would hold his wave for ever, so there every soldier is free to come after the jeep.
    if m in RIDING_MISSIONS:
        for w in waves:
            for r in w: r["difficulty"] = r["difficulty"].replace("Static", "Normal")
    mission(MISSION_KEYS[m], waves)

def riding_waves(L, m):
    """The getaway's later waves come once the jeep is on its way: they wait round the end of its
    road, within a pistol's reach of where it stops and in sight of it. They are laid last, on draws
    of their own and taking no room, so nothing else in the scene moves."""
    rng = random.Random(m)
    end = [a["pos"] for a in L.d["anchors"] if m in a["missions"] and a["name"].startswith("JeepRoute")][-1]
    x0, z0, x1, z1 = L.d["battlefields"][str(m)]
    for wave in CONFIG[MISSION_KEYS[m]]["Terrorists"][1:]:
        taken = []
        for r in wave:
            for _ in range(4000):
                a, d = rng.uniform(0, 2 * math.pi), rng.uniform(14, 34)
                p = [round(end[0] + math.sin(a) * d, 2), 0.0, round(end[2] + math.cos(a) * d, 2)]
                if (x0 + 2 < p[0] < x1 - 2 and z0 + 2 < p[2] < z1 - 2 and L.clear(p, 1.6) and L.in_sight(p, end)
                        and all((p[0] - q[0]) ** 2 + (p[2] - q[2]) ** 2 > 9 for q in taken)):
                    break
            else: raise SystemExit(f"{L.name}: no room by the road's end for mission {m}")
            taken.append(p)
            r["position"] = vec(p)
            r["rotation"] = vec([0, round(math.degrees(math.atan2(end[0] - p[0], end[2] - p[2])) % 360, 1), 0])

def build_ground():
    for scene, (theme, seed, missions) in GROUND.items():
        L = Layout(scene, theme, [800, 800], seed)
        L.d["startRotation"] = GROUND_START_ROTATION.get(scene, 180.0)
        L.d["objectives"] = GROUND_OBJECTIVES[scene]
        # each start point is on its own side of the map, facing into the middle along the mission's yaw
        frames = {}
        starts = {}
        names = ["playerStartPos", "playerStartPosDark", "playerStartPos3", "playerStartPos4", "playerStartPB1", "playerStartPB2", "playerTempPos"]
        for i, k in enumerate(names):
            a = 2 * math.pi * i / len(names)
            starts[k] = [round(math.cos(a) * 140, 1), 0, round(math.sin(a) * 140, 1)]
        starts["playerStartPos5Plus"] = [[round(math.cos(a) * 140, 1), 0, round(math.sin(a) * 140, 1)] for a in (2.2, 3.3, 4.4)]
        L.d["starts"] = starts
        for p in [starts[k] for k in names] + starts["playerStartPos5Plus"]: L.occupy(p, 6)
        # Every battlefield ends within 320 m of the middle, whichever way its mission faces.
        ring_of_hills(L, 330, 16, 40, clear=325)
        # The hills reach in towards the starts: nothing of a battlefield may stand on their slopes.
        for h in L.d["hills"]: L.occupy(h["pos"], h["radius"] + 2, track=False)
        # A held player's waves are laid with his battlefield and their lines of sight kept open, so
        # nothing laid later blocks them; the other missions' objects and waves come once every
        # battlefield stands.
        sector_frames = [Frame([round(math.cos(s * 2.1) * 200, 1), 0, round(math.sin(s * 2.1) * 200, 1)], s * 120) for s in range(3)]
        for m in missions:
            key = start_of(m)
            origin = starts["playerStartPos5Plus"][int(key[-2])] if key.startswith("playerStartPos5Plus") else starts[key]
            frames[m] = Frame(origin, YAW.get(m, L.d["startRotation"]))
            L.track_mission(m)
            # A held player's field has less cover in it: he fights from where he stands.
            # The armoured cars' rings are laid first: the field's houses and cover keep off their roads.
            if m == 45: car_routes(L, frames[m], m, 0)
            styles, track = GROUND_BUILT[scene]
            edge = GROUND_EDGE.get(scene)
            if m < 50: battlefield(L, frames[m], 150, houses=4, width=50, cover=4 if m in HELD_MISSIONS else 8, styles=styles, track=track, edge=edge)
            else:
                for sfr in sector_frames: battlefield(L, sfr, 60, street=False, houses=2, width=40, cover=6, styles=styles, edge=edge)
            if m in HELD_MISSIONS: ground_waves(L, frames[m], m)
            L.current = None
        dress_ground(L, scene, frames)
        for m in missions:
            fr = frames[m]
            origin = fr.origin
            L.track_mission(m)
            if m < 50:
                if m not in HELD_MISSIONS: ground_waves(L, fr, m)
            else:
                sectors = []
                for sfr in sector_frames:
                    waves = []
                    for w in range(3):
                        spots = spawn_spots(L, sfr, 6, 10, 70, 44)
                        waves.append([rec("CoverE", p, sfr.world_yaw(180)) for p in spots])
                    sectors.append({"cornerPosition": vec(sfr.origin), "Terrorists": waves})
                CONFIG[MISSION_KEYS[m]] = {"Sectors": sectors}
            L.end_mission(m, [origin])
        for m in missions:
            if m in RIDING_MISSIONS: riding_waves(L, m)
        if scene == "GamePlay6": pathway_ridges(L, frames, missions)
        # The escort's road is found last, beside its field, so that it moves nothing already laid.
        if 46 in missions: car_routes(L, frames[46], 46, len(plan_for(46)))
        L.save()

def main():
    build_training()
    build_story()
    build_ground()
    root = dict(CONFIG)
    p = presets.presets()
    root["TerroristsProperties"] = p
    os.makedirs(os.path.join(RES, "Plists"), exist_ok=True)
    write_plist(os.path.join(RES, "Plists", "GameConfigurations.plist"), root)
    print(f"{len(CONFIG)} missions, {len(p)} presets")

if __name__ == "__main__":
    main()
