#!/usr/bin/env python3
"""Writes ../units.json: the four classes' heroes, a monster of each kind in each biome (stats scaled by the
biome's tier) and the bosses of the battle modes. Run it again after changing the tables below."""
import json
import os

HAND = "Bone/Spine1/Spine2/B_Arm/B_Grip"
BODY = "Bone/Body"
CRITICAL_TWINS = {"Sword Slash", "Lance Thrust", "Arrow", "Arcane Orb"}


def attacks(obj, point):
    twin = obj + " Critical" if obj in CRITICAL_TWINS else obj
    return [
        {"triggerName": "Attack", "action": "SpawObjectForAttack", "spawnObject": obj, "spawnPoint": point},
        {"triggerName": "AttackCri", "action": "SpawObjectForAttack", "spawnObject": twin, "spawnPoint": point, "isCri": True},
    ]


HERO = {"maxHp": 1900, "attack": 55, "defend": 25, "hpRegen": 15, "criChance": 12, "criDamage": 60, "accuracy": 10, "moveSpeed": 2.2}
HEROES = [
    ("Sword Hero", "Sword", ["Look/AD0008", "Look/SM0008", "Look/SS0008"], "Sword Slash", {"attackSpeed": 15}, ["Blood Frenzy"]),
    ("Knight Hero", "Knight", ["Look/AD0010", "Look/KM0008", "Look/KS0008"], "Lance Thrust", {"defend": 60, "maxHp": 2600, "attackSpeed": -10, "attackRange": 0.5}, ["Iron Skin"]),
    ("Archer Hero", "Archer", ["Look/AE0008", "Look/BM0008", "Look/BS0008"], "Arrow", {"attackRange": 5.5, "criChance": 20, "attackSpeed": 10}, ["Eagle Eye"]),
    ("Mage Hero", "Mage", ["Look/AH0008", "Look/MM0008", "Look/MS0008"], "Arcane Orb", {"attackRange": 5, "spellPower": 40, "attack": 70, "maxHp": 1600}, ["Arcane Flow", "Vampiric"]),
]
BIOMES = {
    "meadow": ("Meadow", 1.0, {"beast": "Venom Bite", "spirit": "Spirit Bolt"}),
    "desert": ("Desert", 1.6, {"beast": "Scorch Bite", "spirit": "Sand Bolt"}),
    "snow": ("Snow", 2.4, {"beast": "Frost Bite", "spirit": "Ice Bolt"}),
}
KINDS = {
    "slime": ({"maxHp": 320, "attack": 18, "attackSpeed": 80, "attackRange": 0.5, "moveSpeed": 1.4, "defend": 5}, "Slime Splash", 2, 1),
    "beast": ({"maxHp": 420, "attack": 26, "attackSpeed": 100, "attackRange": 0.5, "moveSpeed": 1.9, "defend": 10, "dodge": 8}, None, 3, 2),
    "golem": ({"maxHp": 900, "attack": 40, "attackSpeed": 65, "attackRange": 0.7, "moveSpeed": 1.0, "defend": 40, "ccResistance": 0.5}, "Golem Smash", 6, 4),
    "spirit": ({"maxHp": 280, "attack": 24, "attackSpeed": 75, "attackRange": 4.5, "moveSpeed": 1.3, "dodge": 15}, None, 4, 3),
}
BOSSES = [
    ("Meadow King", "slime", "meadow", 4, {"maxHp": 2500, "attack": 45}, "Boss Crush", ["Boss Fury"]),
    ("Desert Colossus", "golem", "desert", 5, {"maxHp": 4200, "attack": 70, "defend": 80}, "Boss Crush", ["Boss Armour", "Boss Fury"]),
    ("Frost Wraith", "spirit", "snow", 5, {"maxHp": 3600, "attack": 80, "attackRange": 2.5}, "Boss Wave", ["Boss Fury", "Boss Cleanse"]),
    ("Daily Behemoth", "beast", "desert", 6, {"maxHp": 5000, "attack": 90, "defend": 60}, "Boss Wave", ["Boss Armour", "Boss Fury"]),
    ("World Titan", "golem", "snow", 10, {"maxHp": 20000, "attack": 120, "defend": 120}, "Boss Wave", ["Boss Armour", "Boss Fury", "Boss Cleanse", "Thorns"]),
    ("Tower Guardian", "golem", "meadow", 6, {"maxHp": 6000, "attack": 100, "defend": 90}, "Boss Crush", ["Boss Armour", "Second Wind"]),
]


def units():
    for name, cls, looks, obj, extra, buffs in HEROES:
        yield {"name": name, "kind": "hero", "class": cls, "looks": looks, "stats": {**HERO, **extra}, "buffs": buffs, "triggers": attacks(obj, HAND)}
    for biome, (title, tier, special) in BIOMES.items():
        for kind, (stats, obj, exp, coin) in KINDS.items():
            scaled = {k: round(v * tier) if k in ("maxHp", "attack", "defend") else v for k, v in stats.items()}
            yield {"name": f"{title} {kind.capitalize()}", "kind": "monster", "look": kind, "biome": biome,
                   "stats": {**scaled, "criChance": 5, "criDamage": 150}, "triggers": attacks(obj or special[kind], BODY),
                   "dropExp": round(exp * tier), "dropCoin": round(coin * tier)}
    for name, kind, biome, bars, extra, obj, buffs in BOSSES:
        stats = {"__max_HP_Multiple": bars, "attackSpeed": 70, "attackRange": 1.2, "moveSpeed": 0.9, "criChance": 10, "criDamage": 160, "ccResistance": 0.6, **extra}
        yield {"name": name, "kind": "boss", "look": kind, "biome": biome, "stats": stats, "buffs": buffs, "canKnockBack": False,
               "triggers": attacks(obj, BODY), "dropExp": 60 * bars, "dropCoin": 40 * bars}


def compact(value):
    return json.dumps(value, ensure_ascii=False, separators=(", ", ": "))


def main():
    lines = ["{", '  // Written by tools/make_units.py: edit the tables there.', '  "units": [']
    all_units = list(units())
    for i, unit in enumerate(all_units):
        fields = [f'      "{k}": {compact(v)}' for k, v in unit.items()]
        lines.append("    {\n" + ",\n".join(fields) + "\n    }" + ("," if i + 1 < len(all_units) else ""))
    lines += ["  ]", "}", ""]
    with open(os.path.join(os.path.dirname(__file__), "..", "units.json"), "w", encoding="utf-8") as f:
        f.write("\n".join(lines))


if __name__ == "__main__":
    main()
