#!/usr/bin/env python3
"""Writes ../world.json: the adventure's continent, its biomes in the art's three landscapes, their chapters
with the monster waves, how strong each chapter's monsters are and what they drop.

The chapters run the player from level 1 to 350. A chapter is made for one level: its monsters are scaled
so that a player of that level, in the gear of that level and with half of the status points in strength,
fells a small monster in about three blows and takes some forty of its blows to fall; a kill pays about
1/k of that level's EXP (k grows from 6 to 30 kills a level) and a share of the coins the gear of that
level costs. The first two biomes are the newcomer's, who reaches them in the tutorial's kit (a weapon and a
sub-weapon, and the mage's give no attack): their monsters are made for the bare attack and HP of a player
without gear. The first is short, without golems, and ends with a gentle boss; the second grows a little
stronger each chapter. The balance scene ("Dev_Balance") plays both with a newcomer of each class.

Run it again after changing the tables below: python3 Content/combat/tools/make_world.py
"""
import json
import math
import os
import re

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "world.json")
ITEMS = os.path.join(HERE, "..", "..", "item", "ItemPool.json")
UNITS = os.path.join(HERE, "..", "units.json")

MAX_LEVEL = 350

# name, art, number of chapters, waves a chapter
BIOMES = [
    ("Greenleaf Meadow", "meadow", 3, 3),
    ("Sunbaked Dunes", "desert", 6, 4),
    ("Frostfall Pass", "snow", 8, 5),
    ("Whispering Fields", "meadow", 10, 5),
    ("Amber Wastes", "desert", 10, 5),
    ("Glacier Hollow", "snow", 10, 5),
    ("Thornwood Vale", "meadow", 12, 5),
    ("Scorched Mesa", "desert", 12, 5),
    ("Rimeheart Peaks", "snow", 12, 5),
    ("Elderbloom Plains", "meadow", 12, 5),
    ("Obsidian Sands", "desert", 12, 5),
    ("Everwinter Crown", "snow", 12, 5),
]
# How many biomes from the first are made for the newcomer, and how much stronger each chapter of the second is
# than the one before.
NEWCOMER_BIOMES = 2
NEWCOMER_RAMP = 0.05
ART_TITLE = {"meadow": "Meadow", "desert": "Desert", "snow": "Snow"}
BOSS = {"meadow": "Meadow King", "desert": "Desert Colossus", "snow": "Frost Wraith"}
# The waves of a chapter, in turn (a chapter takes as many as it has, starting at its own number).
WAVE_KINDS = ["Slime", "Beast", "Slime", "Spirit", "Golem", "Beast", "Spirit", "Slime"]
# A chapter's scale is worked out on its biome's slime; the other kinds keep their records' ratios to it,
# so a golem stays tougher than a slime.

FIRST_DISTANCE = 3.0
DISTANCES = [5.0, 6.5, 5.5, 7.0, 6.0]


def read_json(path):
    text = open(path, encoding="utf-8").read()
    return json.loads(re.sub(r"^\s*//.*$", "", text, flags=re.M))


ITEM_LIST = read_json(ITEMS)["itemList"]
BY_CODE = {it["itemCode"]: it for it in ITEM_LIST}
UNIT = {u["name"]: u for u in read_json(UNITS)["units"]}


def required_level(code):
    for r in BY_CODE[code].get("requirementList") or []:
        if r["id"] == "Level":
            return r["value"]
    return 1


TIERS = list(range(1, 21))
TIER_LEVEL = {t: required_level("SM%04d" % t) for t in TIERS}
# The worn set of a tier: main weapon, sub-weapon, armour, two earrings, a necklace, two rings.
SET = [("SM", 1), ("SS", 1), ("AD", 1), ("ER", 2), ("NK", 1), ("RG", 2)]


def tier_of(level):
    return max([t for t in TIERS if TIER_LEVEL[t] <= level] or [1])


def gear(tier):
    total = {}
    for prefix, count in SET:
        for st in BY_CODE["%s%04d" % (prefix, tier)].get("statusList", []):
            total[st["id"]] = total.get(st["id"], 0) + st["value"] * count
    return total


def player(level, geared):
    """The reference player's attack, HP and defence at a level."""
    strength = 1 + (level - 1) * 0.5
    g = gear(tier_of(level)) if geared else {}
    share = 1 + math.floor(strength / 2) / 100
    attack = (5 + g.get("attack", 0)) * share
    hp = (100 + g.get("maxHp", 0)) * share
    defend = g.get("defend", 0) * (1 + math.trunc(strength / 4 + 0.25) / 100)
    return attack, hp, defend


def next_level_exp(l):
    return (l * l + l * (l * l // 35 + 7) + 4) * (10 * l)


def blow_for(damage, defend):
    """The attack whose blow, after the armour formula d * d / (d + armour), does this much."""
    return (damage + math.sqrt(damage * damage + 4 * damage * defend)) / 2


def chapter_levels():
    count = sum(b[2] for b in BIOMES)
    levels = []
    for k in range(count):
        if k < BIOMES[0][2]:
            levels.append(k + 1)
            continue
        share = (k - BIOMES[0][2] + 1) / (count - BIOMES[0][2])
        levels.append(max(levels[-1] + 1, round(3 + (MAX_LEVEL - 3) * share ** 1.25)))
    levels[-1] = MAX_LEVEL
    return levels


def scale_for(level, art, newcomer, power=1.0, reward=1.0):
    slime = UNIT[ART_TITLE[art] + " Slime"]
    attack, hp, defend = player(level, geared=not newcomer)
    blows = 3.0 if not newcomer else 3.2
    monster_hp = attack * blows * power
    hits = 40.0 if not newcomer else 60.0
    monster_blow = blow_for(hp / hits, defend) * power
    kills = 6 + 24 * level / MAX_LEVEL
    f = max(0.15, 1.5 - level / 350)
    # A wave is worth about twice a slime on the average, so the slime earns half a kill's share.
    exp = next_level_exp(level) / kills / (1.75 * f) / 2 * reward
    coins = max(3.0, BY_CODE["SM%04d" % tier_of(level)]["cost_coin"] / 10) / (2 * f) / 2 * reward
    stats = slime["stats"]
    return {
        "hp": round(monster_hp / stats["maxHp"], 5),
        "attack": round(max(monster_blow, 0.6) / stats["attack"], 5),
        "defend": round(attack * 0.1 * power / max(1, stats.get("defend", 1)), 5) if not newcomer else 0,
        "exp": round(max(exp, 1) / slime["dropExp"], 5),
        "coin": round(max(coins, 1) / slime["dropCoin"], 5),
    }


def drops(level, newcomer):
    t = tier_of(level)
    table = []
    for prefix in ("SM", "KM", "BM", "MM"):
        table.append({"item": "%s%04d|1|" % (prefix, t), "weight": 4})
    for prefix in ("SS", "KS", "BS", "MS", "AD", "AE", "AH", "AR", "ER", "NK", "RG"):
        table.append({"item": "%s%04d|1|" % (prefix, t), "weight": 2})
    if t <= 19:
        table.append({"item": "UPSTONE%02d|1|" % t, "weight": 10})
    table.append({"item": "IRON|1|", "weight": 12})
    if level >= 60:
        table.append({"item": "IRON2|1|", "weight": 4})
    if level >= 20:
        table.append({"item": "CYSTAL%02d|1|" % min(5, 1 + level // 80), "weight": 4})
    table.append({"item": "ENERGY001|1|", "weight": 6})
    table.append({"item": "EXP001|1|", "weight": 6})
    if newcomer:
        table = [e for e in table if not e["item"].startswith(("IRON2", "CYSTAL"))]
    return table


def build():
    levels = chapter_levels()
    biomes = []
    k = 0
    for index, (name, art, count, waves) in enumerate(BIOMES):
        first = index == 0
        newcomer = index < NEWCOMER_BIOMES
        chapters = []
        title = ART_TITLE[art]
        for c in range(count):
            level = levels[k]
            power = 1.0 if first or not newcomer else 1.0 + NEWCOMER_RAMP * c
            stages = []
            for w in range(waves):
                kind = WAVE_KINDS[(c + w) % len(WAVE_KINDS)]
                if first and kind == "Golem":
                    kind = "Slime"
                stage = {"unit": "%s %s" % (title, kind), "distance": FIRST_DISTANCE if w == 0 else DISTANCES[(c + w) % len(DISTANCES)]}
                stages.append(stage)
            last = c == count - 1
            if last:
                # The biome's boss ends it: a boss wave of its own strength.
                boss = BOSS[art]
                record = UNIT[boss]
                slime = UNIT[title + " Slime"]
                bars = record["stats"].get("__max_HP_Multiple", 1)
                # As tough as about eight small monsters (four for the newcomer), paying as much as six.
                toughness = (4.0 if newcomer else 8.0) * slime["stats"]["maxHp"] / (record["stats"]["maxHp"] * bars)
                strike = (1.4 if newcomer else 2.0) * slime["stats"]["attack"] / record["stats"]["attack"]
                pay = 6.0 * slime["dropExp"] / record["dropExp"]
                s = scale_for(level, art, newcomer, power)
                stages.append({"unit": boss, "distance": 8.0, "scale": {
                    "hp": round(s["hp"] * toughness, 6), "attack": round(s["attack"] * strike, 6), "defend": s["defend"],
                    "exp": round(s["exp"] * pay, 6), "coin": round(s["coin"] * 6.0 * slime["dropCoin"] / record["dropCoin"], 6),
                }})
            elif (c + 1) % 5 == 0:
                # Every fifth chapter ends with a mini-boss: a golem twice as strong (a quarter stronger for the
                # newcomer), worth three.
                s = scale_for(level, art, newcomer, power=(1.25 if newcomer else 2.0) * power, reward=3.0)
                stages.append({"unit": "%s Golem" % title, "distance": 7.0, "tag": "MiniBoss", "scale": s})
            chapters.append({
                "level": level,
                "dropRate": 12 if first else 6,
                "powerMonsters": round(player(level, not newcomer)[0] * 10 * power),
                "scale": scale_for(level, art, newcomer, power),
                "itemDrop": drops(level, first),
                "monsterStages": stages,
            })
            k += 1
        biomes.append({"biomeName": name, "art": art, "index": index, "biomeType": "Adventure", "chapters": chapters})
    return {"continents": [{"name": "Aurelia", "biomes": biomes}]}


def main():
    world = build()
    line = lambda v: json.dumps(v, ensure_ascii=False, separators=(", ", ": "))
    with open(OUT, "w", encoding="utf-8") as f:
        f.write("// Written by tools/make_world.py: edit the tables there.\n")
        f.write('{\n "continents": [\n')
        for ci, continent in enumerate(world["continents"]):
            f.write('  {"name": %s, "biomes": [\n' % line(continent["name"]))
            for bi, biome in enumerate(continent["biomes"]):
                head = {k: v for k, v in biome.items() if k != "chapters"}
                f.write("   " + line(head)[:-1] + ', "chapters": [\n')
                rows = ["    " + line(c) for c in biome["chapters"]]
                f.write(",\n".join(rows) + "\n   ]}" + ("," if bi < len(continent["biomes"]) - 1 else "") + "\n")
            f.write("  ]}" + ("," if ci < len(world["continents"]) - 1 else "") + "\n")
        f.write(" ]\n}\n")
    chapters = sum(len(b["chapters"]) for b in world["continents"][0]["biomes"])
    print("world.json: %d biomes, %d chapters" % (len(world["continents"][0]["biomes"]), chapters))


if __name__ == "__main__":
    main()
