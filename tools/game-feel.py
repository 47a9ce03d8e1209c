#!/usr/bin/env python3
"""Plays seeds 1..N on each level through `tumbledoll simulate --json` and prints the game-feel table,
then each level's share of points by category (crash = damage, bones, limbs and vehicle).

Usage: tools/game-feel.py [--seeds 20] [--power 1] [--levels 0,1,2] [--doll 0] [--jobs N]   (default: every level)
Build first: dotnet build -c Release src/Tumbledoll
"""
import argparse, json, os, statistics, subprocess, sys
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DLL = os.path.join(ROOT, "src", "Tumbledoll", "bin", "Release", "net10.0", "tumbledoll.dll")


def run(level, seed, power, doll):
    out = subprocess.run(["dotnet", DLL, "simulate", "--level", str(level), "--doll", str(doll),
                          "--power", str(power), "--seed", str(seed), "--json"],
                         capture_output=True, text=True, check=True).stdout
    return json.loads(out.strip().splitlines()[-1])


def main():
    p = argparse.ArgumentParser()
    p.add_argument("--seeds", type=int, default=20)
    p.add_argument("--power", type=float, default=1.0)
    p.add_argument("--levels", default="", help="level ids (default: every level of the catalogue)")
    p.add_argument("--doll", type=int, default=0)
    p.add_argument("--jobs", type=int, default=os.cpu_count() or 4, help="simulate processes at once (default: one per core)")
    a = p.parse_args()
    if not os.path.exists(DLL):
        sys.exit("build first: dotnet build -c Release src/Tumbledoll")
    if a.levels:
        levels = [int(x) for x in a.levels.split(",")]
    else:
        content = os.path.join(ROOT, "content")
        with open(os.path.join(content, "catalogue.json"), encoding="utf-8") as f:
            paths = json.load(f)["levels"]
        levels = []
        for path in paths:
            with open(os.path.join(content, path), encoding="utf-8") as f:
                levels.append(json.load(f)["levelID"])
    jobs = [(l, s) for l in levels for s in range(1, a.seeds + 1)]
    with ThreadPoolExecutor(max_workers=max(1, a.jobs)) as pool:
        results = list(pool.map(lambda j: run(j[0], j[1], a.power, a.doll), jobs))
    print(f"power {a.power}, doll {a.doll}, seeds 1-{a.seeds}")
    print("| level | median total | min | max | runs with a broken bone | median bones broken | ended by countdown | ended by time limit | median game s | torn limbs (runs) | median torn | game s / wall s |")
    print("|---|---|---|---|---|---|---|---|---|---|---|---|")
    for l in levels:
        rs = [r for r in results if r["level"] == l]
        totals = [r["score"]["total"] for r in rs]
        broken = sum(1 for r in rs if r["brokenParts"])
        countdown = sum(1 for r in rs if r["endedBy"] == "countdown")
        torn = sum(1 for r in rs if r["tornParts"])
        secs = [r["gameSeconds"] for r in rs]
        speed = sum(secs) / max(1e-9, sum(r["wallMs"] for r in rs) / 1000)
        limit = sum(1 for r in rs if r["endedBy"] == "timeLimit")
        bones = statistics.median(len(r["brokenParts"]) for r in rs)
        limbs = statistics.median(len(r["tornParts"]) for r in rs)
        print(f"| {l} | {statistics.median(totals):.0f} | {min(totals)} | {max(totals)} | {broken}/{len(rs)} | {bones:g} | "
              f"{countdown}/{len(rs)} | {limit}/{len(rs)} | {statistics.median(secs):.1f} | {torn}/{len(rs)} | {limbs:g} | {speed:.0f}x |")
    kinds = ["damage", "boneBreak", "dismember", "vehicle", "air", "flip"]
    print()
    print("share of all points scored, by category")
    print("| level | damage | bones | limbs | vehicle | crash (the four) | air | flip |")
    print("|---|---|---|---|---|---|---|---|")
    for l in levels:
        rs = [r for r in results if r["level"] == l]
        sums = {k: sum(r["score"][k] for r in rs) for k in kinds}
        total = max(1, sum(sums.values()))
        crash = sums["damage"] + sums["boneBreak"] + sums["dismember"] + sums["vehicle"]
        cells = " | ".join(f"{100 * sums[k] / total:.0f}%" for k in kinds[:4])
        print(f"| {l} | {cells} | {100 * crash / total:.0f}% | {100 * sums['air'] / total:.0f}% | {100 * sums['flip'] / total:.0f}% |")


if __name__ == "__main__":
    main()
