#!/usr/bin/env python3
"""Checks a `simulate --season all --json` report against the season curve: openers, hard levels, good play, breathers."""
import json, sys

report = json.load(open(sys.argv[1]))
bad = 0
total = 0
for s in report["seasons"]:
    lv = s["levels"]
    total += len(lv)
    faults = []
    for l in lv[:3]:
        if l["greedyWinRate"] < 0.9: faults.append(f"opener {l['level']} greedy {l['greedyWinRate']:.1%}")
    hard = [l for l in lv if l["hard"] and 0.35 <= l["greedyWinRate"] <= 0.65]
    if len(hard) < 3: faults.append(f"{len(hard)} hard levels in 35-65 %")
    for l in lv:
        if l["lookaheadWinRate"] < 0.8: faults.append(f"level {l['level']} lookahead {l['lookaheadWinRate']:.1%}")
        if l["hard"] and not (0.35 <= l["greedyWinRate"] <= 0.65): faults.append(f"level {l['level']} marked hard at greedy {l['greedyWinRate']:.1%}")
    for a, b in zip(lv, lv[1:]):
        if a["hard"] and b["greedyWinRate"] <= a["greedyWinRate"]: faults.append(f"level {b['level']} not easier than hard {a['level']}")
    mech = sorted({m for l in lv for m in l["mechanics"]})
    print(f"season {s['season']} {s['name']}: {len(lv)} levels, {len(hard)} hard in band, mechanics {', '.join(mech)}" + ("" if not faults else "\n  " + "\n  ".join(faults)))
    bad += len(faults)
print(f"{len(report['seasons'])} seasons, {total} levels, {bad} faults")
sys.exit(1 if bad else 0)
