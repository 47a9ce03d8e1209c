#!/usr/bin/env python3
"""Plays seeds 1..N on each level through `tumbledoll simulate --json` and prints the game-feel table.

Usage: tools/game-feel.py [--seeds 20] [--power 1] [--levels 0,1,2] [--doll 0]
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
    p.add_argument("--levels", default="0,1,2")
    p.add_argument("--doll", type=int, default=0)
    a = p.parse_args()
    if not os.path.exists(DLL):
        sys.exit("build first: dotnet build -c Release src/Tumbledoll")
    levels = [int(x) for x in a.levels.split(",")]
    jobs = [(l, s) for l in levels for s in range(1, a.seeds + 1)]
    with ThreadPoolExecutor(max_workers=os.cpu_count() or 4) as pool:
        results = list(pool.map(lambda j: run(j[0], j[1], a.power, a.doll), jobs))
    print(f"power {a.power}, doll {a.doll}, seeds 1-{a.seeds}")
    print("| level | median total | min | max | runs with a broken bone | ended by countdown | median game s | torn limbs (runs) | game s / wall s |")
    print("|---|---|---|---|---|---|---|---|---|")
    for l in levels:
        rs = [r for r in results if r["level"] == l]
        totals = [r["score"]["total"] for r in rs]
        broken = sum(1 for r in rs if r["brokenParts"])
        countdown = sum(1 for r in rs if r["endedBy"] == "countdown")
        torn = sum(1 for r in rs if r["tornParts"])
        secs = [r["gameSeconds"] for r in rs]
        speed = sum(secs) / max(1e-9, sum(r["wallMs"] for r in rs) / 1000)
        print(f"| {l} | {statistics.median(totals):.0f} | {min(totals)} | {max(totals)} | {broken}/{len(rs)} | "
              f"{countdown}/{len(rs)} | {statistics.median(secs):.1f} | {torn}/{len(rs)} | {speed:.0f}x |")


if __name__ == "__main__":
    main()
