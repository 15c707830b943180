#!/usr/bin/env python3
"""Writes the recipes of the shipped seasons (lab/seasons/season_N.json) and their season maps.

Each season has 25 levels on one curve: three openers, a ramp, hard levels at 8, 15, 22 and 25
with an easier level after each, and every mechanic of the season first met in an easy level.
The designer (simulate --design-level lab/seasons/season_N.json) turns each recipe into a level.
"""
import json, os, sys

ROOT = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(ROOT))
RES = os.path.join(REPO, "src", "Tessera.Game", "Resources", "Data")

OPEN, RAMP, BREATH, HARD = [92, 100], [70, 92], [85, 100], [36, 64]
LOOK = [80, 100]
HARD_AT = {8, 15, 22, 25}
AFTER_HARD = {9, 16, 23}

SEASONS = [
    # name, map colours (current, locked, won 1..4), board, mechanics taught in order
    ("Spring Meadow", ["#FFD54F", "#4A4E69", "#80ED99", "#57CC99", "#38A3A5", "#22577A"], "square", ["score", "prefilled", "diamonds", "colours", "walls"]),
    ("Stone Quarry", ["#FFB74D", "#5D4037", "#D7CCC8", "#BCAAA4", "#A1887F", "#8D6E63"], "square", ["walls", "score", "prefilled", "diamonds", "colours"]),
    ("Sunken Reef", ["#FFEE58", "#263859", "#4DD0E1", "#26C6DA", "#00ACC1", "#00838F"], "square", ["score", "holes", "diamonds", "colours", "walls"]),
    ("Honeycomb", ["#FFF176", "#5D4A1F", "#FFCA28", "#FFB300", "#FFA000", "#FF8F00"], "hex", ["score", "colours", "holes", "prefilled"]),
    ("Powder Mill", ["#FF8A65", "#3E2723", "#FFAB91", "#FF7043", "#F4511E", "#BF360C"], "square", ["score", "prefilled", "dynamite", "diamonds", "walls"]),
    ("Windmill Hills", ["#E6EE9C", "#33415C", "#AED581", "#9CCC65", "#7CB342", "#558B2F"], "square", ["score", "rotate", "walls", "holes", "prefilled", "colours"]),
    ("Crystal Caves", ["#E1BEE7", "#2A1B3D", "#CE93D8", "#BA68C8", "#AB47BC", "#8E24AA"], "mixed", ["score", "diamonds", "prefilled", "hex", "holes", "walls"]),
    ("Starlight Summit", ["#FFF59D", "#1A1A40", "#90CAF9", "#64B5F6", "#42A5F5", "#1E88E5"], "mixed", ["score", "prefilled", "walls", "holes", "diamonds", "colours", "dynamite", "rotate", "hex"]),
]

NAMES = ["Dawn", "First Light", "Open Field", "Little Steps", "Quiet Path", "Side Track", "Gentle Slope", "The Climb",
         "Resting Stone", "Long Way", "Turning Point", "Narrow Pass", "High Road", "Crossing", "The Wall", "Shelter",
         "Far Side", "Wind Gap", "Old Bridge", "Watchtower", "Lantern", "Steep Stair", "Breathing Room", "Last Mile", "Crown"]


# Each season's level names, in level order.
SEASON_NAMES = {1: ["First Bloom", "Dewdrops", "Clover Patch", "Daisy Chain", "Bee Line", "Tulip Row", "Sunny Bank", "Thorn Hedge", "Soft Grass", "Primrose", "Birdsong", "Hawthorn", "Meadow Gate", "Buttercup", "Bramble Maze", "Picnic", "Willow Brook", "Rain Shower", "Poppy Field", "Orchard", "Foxglove", "Thicket", "Green Hollow", "Lark Rise", "Maypole"], "2": ["Bedrock", "Chisel", "Gravel Path", "Cobbles", "Slate Roof", "Masonry", "Cairn", "Granite Face", "Sand Pit", "Lintel", "Keystone", "Flagstones", "Rubble", "Mortar", "Sheer Cliff", "Lime Kiln", "Arch Bridge", "Quarry Floor", "Dry Wall", "Millstone", "Boulder Run", "Rock Fall", "Cut Stone", "Obelisk", "Monolith"], "3": ["Shallows", "Sea Glass", "Kelp Bed", "Tide Pool", "Starfish", "Coral Arch", "Sand Bar", "Undertow", "Lagoon", "Anemone", "Shipwreck", "Pearl Bed", "Drift", "Sea Cave", "Riptide", "Calm Water", "Moray Hole", "Seagrass", "Trench Edge", "Sunbeam", "Urchin Field", "Deep Current", "Turtle Bay", "Reef Wall", "Abyss"], "4": ["Wax Cell", "Nectar", "Drone Hall", "Comb Edge", "Pollen", "Brood Ring", "Royal Jelly", "Swarm", "Hive Gate", "Sweet Spot", "Queen's Row", "Propolis", "Dancing Bees", "Golden Drip", "Sting", "Clover Honey", "Bee Bread", "Worker Way", "Hollow Comb", "Wildflower", "Heather", "Hive Mind", "Amber Glow", "Last Drop", "Honey Crown"], "5": ["Flint", "Fuse Box", "Black Powder", "Spark", "Slow Match", "Mill Wheel", "Saltpetre", "Short Fuse", "Cool Down", "Grindstone", "Charcoal", "Sulphur", "Powder Keg", "Blast Door", "Chain Reaction", "All Clear", "Tinderbox", "Lit Wick", "Sluice", "Magazine", "Burning Rope", "Detonator", "Smoke Clears", "Firebreak", "Big Bang"], "6": ["Breeze", "Sails", "Hilltop", "Turning Blades", "Gust", "Grain Sack", "Weather Vane", "Storm Front", "Lull", "Millrace", "Crosswind", "Kite Hill", "Barley", "Whirlwind", "Gale Force", "Still Air", "Thatch", "Hay Bale", "Wind Rose", "Miller's Yard", "Downdraft", "Tempest", "Calm Evening", "Far Hills", "Mill Crown"], "7": ["Geode", "Quartz Vein", "Glimmer", "Stalactite", "Amethyst", "Echo Hall", "Crystal Pool", "Deep Shaft", "Lantern Light", "Prism", "Fluorite", "Cave Pearl", "Dripstone", "Opal Seam", "Sunless Sea", "Glow Worms", "Mica", "Garnet Run", "Chasm", "Beryl", "Moonstone", "Crystal Maze", "Bright Chamber", "Twin Spires", "Heart Stone"], "8": ["Base Camp", "First Ascent", "Snow Line", "Ice Axe", "Ridge Walk", "Cornice", "Thin Air", "Summit Push", "Bivouac", "Glacier", "Crevasse", "Moon Rise", "Aurora", "Seracs", "Death Zone", "Hut Fire", "Star Trail", "Comet", "Nebula", "Milky Way", "Meteor", "Blizzard", "Clear Sky", "Zenith", "Starlight Peak"]}
SEASON_NAMES = {int(k): v for k, v in SEASON_NAMES.items()}


def band(n):
    if n <= 3: return OPEN
    if n in HARD_AT: return HARD
    if n in AFTER_HARD: return BREATH
    return RAMP


def recipe(season, n, board, mech, taught, seed):
    """One level: its board and targets from the mechanic it teaches or the mix the season has taught so far."""
    r = {"Name": SEASON_NAMES[season][n - 1], "Board": "hex" if board == "hex" else "square", "Seed": seed}
    hex_ = r["Board"] == "hex"
    kind = (season + n) % 3
    known = set(taught)
    hard = n in HARD_AT
    if hard:
        r["Hard"] = True
        # Hard levels squeeze the room: a score to reach on a crowded board (walls, holes, blocks the season has taught).
        if hex_:
            # On the hexagonal board a score leaves the greedy bot almost as strong as good play; a
            # collection on a holed, crowded board tells them apart.
            if n % 2 == 0 or "diamonds" not in known:
                r["Targets"] = [{"Type": 2, "SubType": (season + n) % 6, "Amount": [15, 60]}]
            else:
                r["Targets"] = [{"Type": 4, "SubType": 0, "Amount": [4, 20]}]
                r["Props"] = [{"Type": 4, "SubType": 0, "Weight": [60, 30]}]
                r["LimitPropPerGenerate"] = 1
            r["Fill"] = [0.1, 0.5] if "prefilled" in known else [0.0, 0.0]
            r["Holes"] = [2, 12] if "holes" in known else [0, 0]
            if "rotate" in known: r["CanRotate"] = True
            return r
        r["Targets"] = [{"Type": 1, "SubType": 0, "Amount": [350, 650]}]
        r["Fill"] = [0.05, 0.45] if "prefilled" in known else [0.0, 0.0]
        if "walls" in known: r["Walls"] = [2, 14]
        if "holes" in known: r["Holes"] = [1, 10]
        if not hex_ and "walls" not in known and "holes" not in known: r["Walls"] = [0, 12] if n > 20 else None
        if r.get("Walls") is None: r.pop("Walls", None)
        if "rotate" in known: r["CanRotate"] = True
        return r
    # The mechanic taught by this level (first met), else a mix of those taught so far.
    if mech == "score" or (mech is None and kind == 0):
        r["Targets"] = [{"Type": 1, "SubType": 0, "Amount": [120 + 10 * n, 250 + 18 * n]}]
    elif mech == "colours" or (mech is None and kind == 1 and "colours" in known):
        c1 = (season + n) % 6
        t = [{"Type": 2, "SubType": c1, "Amount": [8 + n // 3, 18 + n // 2]}]
        if n > 12: t.append({"Type": 2, "SubType": (c1 + 3) % 6, "Amount": [6 + n // 4, 14 + n // 3]})
        r["Targets"] = t
    elif "diamonds" in known or mech == "diamonds":
        kinds = [0] if n < 10 else [0, 1] if n < 18 else [0, 1, 2]
        r["Targets"] = [{"Type": 4, "SubType": k, "Amount": [3 + n // 6, 6 + n // 4]} for k in kinds]
        r["Props"] = [{"Type": 4, "SubType": k, "Weight": [60, 40]} for k in kinds]
        r["LimitPropPerGenerate"] = 1
        if not hex_: r["Diamonds"] = [len(kinds) + 1, len(kinds) * 2 + 2]
    else:
        r["Targets"] = [{"Type": 1, "SubType": 0, "Amount": [150 + 10 * n, 280 + 18 * n]}]
    if hex_ and r["Targets"][0]["Type"] == 4:
        r["Targets"] = [{"Type": 2, "SubType": (season + n) % 6, "Amount": [8 + n // 3, 16 + n // 2]}]
        r.pop("Props", None); r.pop("LimitPropPerGenerate", None); r.pop("Diamonds", None)
    if mech == "prefilled" or ("prefilled" in known and mech is None):
        r["Fill"] = [0.08, 0.3] if mech == "prefilled" else [0.05, 0.4]
    if (mech == "walls" or ("walls" in known and mech is None and kind != 2)) and not hex_:
        r["Walls"] = [2, 5] if mech == "walls" else [1, 10]
    if mech == "holes" or ("holes" in known and mech is None and kind != 1):
        r["Holes"] = [2, 6] if mech == "holes" else [1, 8]
    if mech == "dynamite" or ("dynamite" in known and mech is None and kind == 2 and not hex_):
        r["Dynamites"] = [1, 2]
        r["DynamiteGap"] = [1, 3]
        r["Fill"] = [0.0, 0.2]
        r["Targets"] = [{"Type": 1, "SubType": 0, "Amount": [120, 260]}]
        r.pop("Props", None); r.pop("Diamonds", None); r.pop("LimitPropPerGenerate", None)
    if mech == "rotate" or ("rotate" in known and mech is None):
        r["CanRotate"] = True
    return r


def season_levels(s):
    name, colours, board, mechanics = SEASONS[s]
    levels = []
    taught = []
    # Mechanics are met first at levels 1, 2, 4, 5, 6, 10, 11, 12, 13 (easy or ramp levels, never hard).
    first_at = [1, 2, 4, 5, 6, 10, 11, 12, 13]
    plan = {first_at[i]: m for i, m in enumerate(mechanics)}
    for n in range(1, 26):
        mech = plan.get(n)
        lboard = board
        if board == "mixed":
            lboard = "hex" if ("hex" in taught or mech == "hex") and n % 3 == 0 else "square"
        if mech == "hex": lboard = "hex"
        # Walls and dynamite live on square boards only: the level that brings them in is square.
        if mech in ("walls", "dynamite"): lboard = "square"
        if mech is not None and mech not in taught: taught.append(mech)
        m = None if mech == "hex" else mech
        r = recipe(s + 1, n, lboard, m, taught, seed=1000 * (s + 1) + n)
        r["Out"] = os.path.join("src", "Tessera.Game", "Resources", "Data", "Levels", f"season_{s + 1}", f"level_{n}.json")
        # A level that brings a mechanic in is an easy one.
        r["Greedy"] = BREATH if mech is not None and 3 < n and n not in HARD_AT else band(n)
        r["Lookahead"] = LOOK
        kinds = {k for (ss, nn), v in LIMITS.items() if ss == s + 1 and nn < n for k in v if k != "Clocks"}
        r = with_limit(s + 1, n, r, first=not (set(LIMITS.get((s + 1, n), {})) - {"Clocks"}) <= kinds)
        levels.append(r)
    return levels


# Levels with a limit, laid over the recipes above: a move limit (pieces, [easy, hard]) or a clock
# (seconds, [easy, hard]) with clocks among the props. The lab's bots play a clock as a move budget
# (3.5 s a piece; a clock cleared adds its 10 s the same way). A level that first brings a limit in
# is an easy one; the season's hard levels keep their recipes.
LIMITS = {
    (3, 7): {"MoveLimit": [58, 12]},
    (3, 11): {"TimeLimit": [180, 45], "Clocks": [50, 20]},
    (3, 12): {"MoveLimit": [40, 14]},
    (8, 14): {"TimeLimit": [180, 45], "Clocks": [50, 20]},
    (8, 17): {"MoveLimit": [66, 16]},
}


def with_limit(season, n, r, first):
    limit = LIMITS.get((season, n))
    if limit is None: return r
    if "MoveLimit" in limit: r["MoveLimit"] = limit["MoveLimit"]
    if "TimeLimit" in limit:
        r["TimeLimit"] = limit["TimeLimit"]
        r["Props"] = r.get("Props", []) + [{"Type": 5, "SubType": 0, "Weight": limit["Clocks"]}]
    if first: r["Greedy"] = BREATH
    return r


def season_map(s, count=25):
    name, colours, board, mechanics = SEASONS[s]
    cols = 5
    rows = (count + cols - 1) // cols
    map_level, map_code = [], []
    for r in range(rows):
        row = [r * cols + c + 1 for c in range(cols)]
        if r % 2 == 1: row.reverse()
        row = [v if v <= count else 0 for v in row]
        map_level.append(row)
        map_code.append([1 + (r % 4) for _ in range(cols)])
    return {
        "Name": name,
        "Map": map_code,
        "Config": {"CellSize": [128, 128], "FixColumn": cols,
                   "ColorDict": {"current": colours[0], "locked": colours[1], "1": colours[2], "2": colours[3], "3": colours[4], "4": colours[5]}},
        "MapLevel": map_level,
        "LevelRoot": f"Data/Levels/season_{s + 1}",
        "MaxLevel": count,
    }


if __name__ == "__main__":
    paths = []
    for s in range(len(SEASONS)):
        with open(os.path.join(ROOT, f"season_{s + 1}.json"), "w") as f:
            json.dump(season_levels(s), f, indent=1)
        map_name = "level_map" if s == 0 else f"level_map_{s + 1}"
        with open(os.path.join(RES, "Map", map_name + ".json"), "w") as f:
            m = season_map(s)
            f.write("{\n" + ",\n".join(f'  "{k}": {json.dumps(v)}' for k, v in m.items()) + "\n}\n")
        paths.append("Data/Map/" + map_name)
    with open(os.path.join(RES, "Map", "season_level.json"), "w") as f:
        json.dump({"seasons": [], "relativeTimeSeasons": {"timeSecond": 604800, "levels": paths}}, f, indent=2)
        f.write("\n")
    print("wrote", len(SEASONS), "seasons")
