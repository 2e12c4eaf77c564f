"""Enemy presets of the game configuration: hit points, gun, senses, movement, cover and grenades."""

def soldier(hp, burst, dmg, rate, acc, shoot, activate, listen, stop, alert, smin, smax, speed, **ai_extra):
    ai = {"ShootRange": shoot, "ActivateRange": activate, "ListenRange": listen, "StopDistance": stop,
          "DeathAlertRadius": alert, "ShootDurationMin": smin, "ShootDurationMax": smax, "Speed": speed}
    ai.update(ai_extra)
    return {"Damage": {"HP": hp},
            "Attack": {"BurstShots": burst, "DMG": dmg, "DistanceDMGX": 0.5, "FireRate": rate, "Accuracy": acc},
            "AI": ai}

def post(hp, burst, dmg, rate, acc, shoot, activate, listen):
    """Gunners and snipers: no movement keys."""
    return {"Damage": {"HP": hp},
            "Attack": {"BurstShots": burst, "DMG": dmg, "DistanceDMGX": 0.6, "FireRate": rate, "Accuracy": acc},
            "AI": {"ShootRange": shoot, "ActivateRange": activate, "ListenRange": listen}}

def presets():
    p = {}
    for i, (hp, dmg, acc, rng) in enumerate([(100, 2, 35, 20), (120, 2.5, 40, 22), (140, 3, 45, 24), (160, 3.5, 50, 26), (190, 4, 55, 28)], 1):
        p[f"Normal{i}"] = soldier(hp, 3 + i // 2, dmg, 0.12, acc, rng, rng + 12, 25 + 2 * i, 6, 15, 0.1, 0.3, 4.5)
    for i, (hp, dmg, acc) in enumerate([(180, 2.5, 40), (220, 3, 45), (260, 3.5, 50), (320, 4, 55)], 1):
        p[f"Gunner{i}"] = post(hp, 6, dmg, 0.08, acc, 70 + 5 * i, 75 + 5 * i, 45)
    for i, (hp, dmg, acc, rng) in enumerate([(110, 2, 40, 22), (130, 2.5, 45, 24), (150, 3, 50, 26), (170, 3.5, 55, 28), (200, 4, 60, 30)], 1):
        p[f"Static{i}"] = soldier(hp, 4, dmg, 0.12, acc, rng, rng + 14, 28, 6, 15, 0.12, 0.3, 4)
    for i, (hp, dmg, acc, view) in enumerate([(100, 2.5, 45, 70), (120, 3, 50, 75), (140, 3.5, 55, 80), (160, 4, 60, 90)], 1):
        p[f"Stealth{i}"] = soldier(hp, 3, dmg, 0.12, acc, 22, 30, 18, 6, 12, 0.1, 0.3, 4.5, ViewAngle=view)
    p["Stealth99"] = soldier(220, 4, 5, 0.1, 65, 26, 34, 20, 6, 12, 0.1, 0.3, 5, ViewAngle=100)
    for i, (hp, dmg, acc) in enumerate([(90, 12, 60), (110, 15, 65), (130, 18, 70), (150, 22, 75)], 1):
        p[f"Sniper{i}"] = post(hp, 1, dmg, 2.5, acc, 130 + 10 * i, 140 + 10 * i, 60)
    for i, (hp, radius, timer, speed) in enumerate([(60, 6, 2.5, 6.5), (80, 7, 2.2, 7), (100, 7.5, 2, 7.5), (120, 8, 1.8, 8)], 1):
        s = soldier(hp, 1, 40 + 10 * i, 1, 100, 2, 45, 40, 3, 10, 0.1, 0.2, speed, ExplodeTimer=timer)
        s["Attack"]["BlastRadius"] = radius
        p[f"Suicide{i}"] = s
    grenades = {1: (8, 30, 12, 6, 20), 2: (7, 30, 12, 6.5, 25), 3: (6, 28, 10, 7, 30), 4: (5, 28, 10, 7.5, 35),
                5: (5, 32, 10, 7.5, 35), 7: (4.5, 34, 10, 8, 40), 99: (3, 40, 8, 9, 60)}
    for n, (t, act, deact, r, dmg) in grenades.items():
        p[f"Grenade{n}"] = {"ThrowTime": t, "ThrowDistanceActivate": act, "ThrowDistanceDeActivate": deact, "DamageRadius": r, "DMG": dmg}
    cover = {"Cover05": (110, 2.5, 40, 3, 1, 2.5, 0.4), "Cover07": (130, 3, 45, 4, 2, 2.5, 0.45), "Cover1": (100, 2, 35, 3, 1, 3, 0.35),
             "Cover2": (120, 2.5, 40, 3, 1, 3, 0.4), "Cover3": (140, 3, 45, 4, 2, 2.5, 0.45), "Cover4": (160, 3.5, 50, 4, 2, 2.5, 0.5),
             "Cover99": (260, 5, 65, 5, 3, 2, 0.6), "CoverE": (120, 2.5, 40, 4, 2, 2.5, 0.4)}
    for name, (hp, dmg, acc, bursts, minb, stay, pct) in cover.items():
        p[name] = soldier(hp, 3, dmg, 0.11, acc, 32, 42, 30, 8, 15, 0.1, 0.3, 5,
                          burstsInCover=bursts, minBurstsInCover=minb, stayInCover=stay, percentageCoverRange=pct)
    p["Bazooka1"] = soldier(150, 1, 25, 4, 45, 60, 70, 40, 15, 15, 0.5, 1, 4,
                            burstsInCover=2, minBurstsInCover=1, stayInCover=3, percentageCoverRange=0.5)
    return p

ENEMY_PRESETS = [
    "Normal1", "Normal2", "Normal3", "Normal4", "Normal5", "Gunner1", "Gunner2", "Gunner3", "Gunner4",
    "Static1", "Static2", "Static3", "Static4", "Static5", "Stealth1", "Stealth2", "Stealth3", "Stealth4", "Stealth99",
    "Sniper1", "Sniper2", "Sniper3", "Sniper4", "Suicide1", "Suicide2", "Suicide3", "Suicide4",
    "Grenade1", "Grenade2", "Grenade3", "Grenade4", "Cover05", "Cover07", "Cover1", "Cover2", "Cover3", "Cover4",
    "Cover99", "CoverE", "Bazooka1",
]
