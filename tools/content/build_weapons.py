#!/usr/bin/env python3
"""Writes src/Game/Resources/Plists/WeaponsConfigurations.plist: every gun of the shop and the
inventory, and the grenade and armour levels. Run from the repository root."""
import os
from build_content import write_plist, RES

GUNS = [
    # name, display, category, price, currency, rate, rng i/f, dmg i/f, acc min/max, distX, mag, bpr i/f, upgrade cost, max, order
    ("M1911", "M-1911", "Pistol", 0, "soft", 0.25, 40, 60, 18, 30, 45, 70, 20, 90, 8, 14, 150, 5, 1),
    ("Mp5", "MP-5", "SubMachineGun", 0, "soft", 0.08, 50, 75, 12, 20, 40, 65, 15, 240, 30, 45, 250, 5, 2),
    ("AK47", "AK-47", "AssaultRifle", 2500, "soft", 0.1, 70, 100, 20, 32, 45, 72, 10, 210, 30, 45, 400, 5, 3),
    ("Shotgun", "Shotgun", "ShotGun", 1800, "soft", 0.8, 20, 35, 60, 95, 30, 55, 40, 48, 6, 10, 300, 5, 4),
    ("M4", "M-4", "AssaultRifle", 4000, "soft", 0.09, 80, 110, 22, 35, 50, 78, 10, 240, 30, 45, 500, 5, 5),
    ("Sniper", "Sniper", "Sniper", 5000, "soft", 1.2, 150, 220, 90, 140, 70, 95, 0, 40, 5, 8, 600, 5, 6),
    ("AK47_2", "Uzi-CO2", "SubMachineGun", 60, "hard", 0.07, 55, 80, 14, 24, 45, 70, 15, 300, 35, 50, 20, 5, 7),
    ("Sniper_1", "Dragunov Sniper", "Sniper", 80, "hard", 1.0, 170, 240, 110, 160, 75, 96, 0, 45, 6, 10, 25, 5, 8),
    ("Shotgun_1", "SWAT Shotgun", "ShotGun", 70, "hard", 0.6, 25, 40, 70, 110, 35, 60, 40, 56, 8, 12, 20, 5, 9),
    ("M4_3", "FNP-90", "AssaultRifle", 100, "hard", 0.07, 85, 120, 24, 38, 55, 82, 10, 300, 40, 55, 30, 5, 10),
    ("Sniper_2", "DRS-50 Sniper", "Sniper", 150, "hard", 1.4, 200, 280, 140, 200, 80, 98, 0, 30, 5, 7, 40, 5, 11),
    ("G3", "G3", "AssaultRifle", 120, "hard", 0.11, 90, 120, 26, 40, 55, 80, 10, 200, 20, 30, 30, 5, 12),
    ("M1911S", "Silenced M-1911", "Pistol", 900, "soft", 0.3, 40, 55, 20, 30, 50, 75, 20, 90, 8, 12, 150, 1, 13),
    ("MachineGun", "Machine Gun", "AssaultRifle", 0, "soft", 0.06, 120, 150, 30, 40, 50, 70, 10, 999, 100, 150, 0, 1, 14),
]

def main():
    weapons = {}
    for (name, display, cat, price, cur, rate, ri, rf, di, df, amin, amax, dx, mag, bi, bf, up, mx, order) in GUNS:
        weapons[name] = {"Price": price, "Currency": cur, "FireRate": rate, "RNGi": ri, "RNGf": rf, "DMGi": di, "DMGf": df,
                         "AccuracyMin": amin, "AccuracyMax": amax, "DistanceDMGX": dx, "MagazineCap": mag, "BPRi": bi, "BPRf": bf,
                         "UpgradeCost": up, "UpgradeCurrency": cur, "MaxUpgrades": mx, "category": cat, "Name": display,
                         "UsedGameIndex": INDEX[name], "order": order}
    grenade = {f"Level{n}": {"Price": 100 * n, "Currency": "soft", "RNG": 6 + n, "DMG": 60 + 20 * n, "UpgradeCost": 300 * n, "UpgradeCurrency": "soft"} for n in range(1, 5)}
    armor = {f"Level{n}": {"Price": 150 * n, "Currency": "soft", "Health": 50 + 25 * n, "UpgradeCost": 400 * n, "UpgradeCurrency": "soft"} for n in range(1, 5)}
    write_plist(os.path.join(RES, "Plists", "WeaponsConfigurations.plist"), {"Weapons": weapons, "Grenade": grenade, "Armor": armor})

INDEX = {n: i for i, n in enumerate(["Unarmed", "Knife", "M1911", "Shotgun", "Mp5", "AK47", "M4", "Sniper", "Katana", "AK47_1", "AK47_2",
    "M4_4", "M4_1", "Sniper_1", "Katana_1", "Shotgun_1", "M4_3", "Katana_2", "Sniper_2", "M4_2", "M1911S", "G3", "MachineGun"])}

if __name__ == "__main__":
    main()
