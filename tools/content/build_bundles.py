#!/usr/bin/env python3
"""
Builds the mission bundle pairs shipped in the package and the trusted bundle catalogue:
  src/Game/StreamingAssets/<scene>scene.bundle       the scene bundle: "Scenes/<Scene>.json"
  src/Game/StreamingAssets/<scene>resources.bundle   the resources bundle: the mission's text assets
  src/Game/Resources/Bundles/Catalogue.json          each bundle file's size, SHA-256 and version
A bundle is a zip with "manifest.json" (kind, version, each entry's name, size and SHA-256).
The scene layout is the one in src/Game/Resources/Scenes, with a marker object added so a scene
built from the bundle can be told from one built from the resources. Run from the repository root
after build_content.py: python3 tools/content/build_bundles.py (deterministic).
"""
import hashlib, io, json, os, zipfile

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
RES = os.path.join(ROOT, "src", "Game", "Resources")
STREAMING = os.path.join(ROOT, "src", "Game", "StreamingAssets")
EXTENSION = ".bundle"
MARKER = "BundleMarker"

# Scene name, the game state's scene and resources versions of its mission, and the resources texts.
PAIRS = [
    ("PeocharScene2", "97e4735f6455a97f8c8a3ea66b0e26bc", "e6e305f43fd5af1a2d4e1d43ded0f722", {
        "Missions/PeocharScene2Briefing.txt":
            "Peochar valley, day 3. Clear the village on the river bend and hold the bridge.\n",
        "Missions/" + MARKER + ".txt": "Loaded from the mission bundle pair.\n",
    }),
]

def sha(data): return hashlib.sha256(data).hexdigest()

def bundle(kind, version, entries):
    """entries: list of (name, bytes). Fixed dates and order, so the same content gives the same file."""
    manifest = {"kind": kind, "version": version,
                "entries": [{"name": n, "size": len(b), "sha256": sha(b)} for n, b in entries]}
    out = io.BytesIO()
    with zipfile.ZipFile(out, "w") as z:
        for name, data in [("manifest.json", json.dumps(manifest, indent=1).encode())] + entries:
            info = zipfile.ZipInfo(name, date_time=(1980, 1, 1, 0, 0, 0))
            info.compress_type = zipfile.ZIP_DEFLATED
            info.external_attr = 0o644 << 16
            z.writestr(info, data)
    return out.getvalue()

def main():
    catalogue = {}
    os.makedirs(STREAMING, exist_ok=True)
    for scene, scene_version, resources_version, texts in PAIRS:
        with open(os.path.join(RES, "Scenes", scene + ".json"), encoding="utf-8") as f:
            layout = json.load(f)
        start = layout["starts"]["playerStartPos"]
        layout.setdefault("objects", []).append({"name": MARKER, "pos": [start[0], start[1], start[2] + 2]})
        scene_text = json.dumps(layout, indent=1).encode()
        files = {
            scene.lower() + "scene" + EXTENSION: (bundle("scene", scene_version, [("Scenes/" + scene + ".json", scene_text)]), scene_version),
            scene.lower() + "resources" + EXTENSION:
                (bundle("resources", resources_version, [(n, t.encode()) for n, t in sorted(texts.items())]), resources_version),
        }
        for name, (data, version) in files.items():
            with open(os.path.join(STREAMING, name), "wb") as f:
                f.write(data)
            catalogue[name] = {"size": len(data), "sha256": sha(data), "version": version}
    os.makedirs(os.path.join(RES, "Bundles"), exist_ok=True)
    with open(os.path.join(RES, "Bundles", "Catalogue.json"), "w", encoding="utf-8") as f:
        json.dump({"bundles": catalogue}, f, indent=1, sort_keys=True)
        f.write("\n")

if __name__ == "__main__":
    main()
