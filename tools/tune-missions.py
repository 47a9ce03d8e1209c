#!/usr/bin/env python3
"""Tunes each level's unlock mission to what its runs score, through `tumbledoll simulate --json`.

A mission is something a player reaches by playing well. "Playing well" here is a full-power
launch (or the power given) in each pose of the level's starting set in turn, seeds 1..N; for a
mission that needs a vehicle, seed by seed each vehicle of the catalogue in turn (or the one
--vehicle names), each in its own poses in turn. The threshold is the score that about one such run in
four beats (the 75th percentile), rounded down to a round number, so a mission asking for
R runs takes a good player about 4R tries.

Usage: tools/tune-missions.py [--seeds 100] [--power 1] [--levels 0,1,2] [--write] [--check] [--dll PATH] [--jobs N]
  --write  stores the new thresholds in the level files (only the "amount" of "specialUnlock")
  --check  exits 1 when a shipped threshold is beaten by fewer than one run in ten
Build first: dotnet build -c Release src/Tumbledoll
Run it again whenever levels, dolls, vehicles or props change what a run scores.
"""
import argparse, json, os, re, statistics, subprocess, sys
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DLL = os.path.join(ROOT, "src", "Tumbledoll", "bin", "Release", "net10.0", "tumbledoll.dll")
CONTENT = os.path.join(ROOT, "content")
TARGET_PERCENTILE = 75   # one good run in four beats the threshold
CHECK_SHARE = 0.10       # --check: a threshold fewer than this share of good runs beat is out of reach
ROUND_TO = 100


def level_files():
    with open(os.path.join(CONTENT, "catalogue.json"), encoding="utf-8") as f:
        return [os.path.join(CONTENT, p) for p in json.load(f)["levels"]]


def vehicles():
    """(id, pose prefix) of every vehicle the catalogue lists, in its order."""
    with open(os.path.join(CONTENT, "catalogue.json"), encoding="utf-8") as f:
        paths = json.load(f).get("vehicles", [])
    out = []
    for p in paths:
        with open(os.path.join(CONTENT, p), encoding="utf-8") as f:
            v = json.load(f)
        out.append((v["id"], v.get("prefix", "")))
    return out


def pose_count(prefix):
    # Without a vehicle the doll takes the "NoVehicle" set; each vehicle names its own.
    path = os.path.join(CONTENT, "poses", prefix + ".json")
    if not os.path.exists(path):
        return 1
    with open(path, encoding="utf-8") as f:
        return max(1, len(json.load(f)["poses"]))


def run(level, seed, power, pose, vehicle):
    args = ["dotnet", DLL, "simulate", "--level", str(level), "--power", str(power),
            "--seed", str(seed), "--pose", str(pose), "--json"]
    if vehicle >= 0:
        args += ["--vehicle", str(vehicle)]
    out = subprocess.run(args, capture_output=True, text=True, check=True).stdout
    return json.loads(out.strip().splitlines()[-1])["score"]["total"]


def percentile(values, p):
    s = sorted(values)
    k = (len(s) - 1) * p / 100
    lo, hi = int(k), min(int(k) + 1, len(s) - 1)
    return s[lo] + (s[hi] - s[lo]) * (k - lo)


def main():
    global DLL
    p = argparse.ArgumentParser()
    p.add_argument("--seeds", type=int, default=100)
    p.add_argument("--power", type=float, default=1.0)
    p.add_argument("--levels", default="")
    p.add_argument("--vehicle", type=int, default=-1, help="only this vehicle for missions that need one (default: each in turn)")
    p.add_argument("--write", action="store_true")
    p.add_argument("--check", action="store_true")
    p.add_argument("--jobs", type=int, default=os.cpu_count() or 4, help="simulate processes at once (default: one per core)")
    p.add_argument("--dll", default=DLL, help="the built game to play")
    a = p.parse_args()
    DLL = a.dll
    if not os.path.exists(DLL):
        sys.exit("build first: dotnet build -c Release src/Tumbledoll")

    levels = []
    for path in level_files():
        with open(path, encoding="utf-8") as f:
            data = json.load(f)
        mission = data.get("specialUnlock")
        if mission and mission.get("amount", 0) > 0:
            levels.append((data["levelID"], path, mission))
    if a.levels:
        wanted = {int(x) for x in a.levels.split(",")}
        levels = [l for l in levels if l[0] in wanted]

    fleet = vehicles()
    if a.vehicle >= 0:
        fleet = [v for v in fleet if v[0] == a.vehicle]
    jobs = []
    for lid, _, mission in levels:
        for s in range(1, a.seeds + 1):
            if mission.get("missionType") == "ScoreWithVehicle" and fleet:
                vid, prefix = fleet[(s - 1) % len(fleet)]
                turn = (s - 1) // len(fleet)
            else:
                vid, prefix, turn = -1, "NoVehicle", s - 1
            jobs.append((lid, s, turn % pose_count(prefix), vid))
    with ThreadPoolExecutor(max_workers=max(1, a.jobs)) as pool:
        totals = list(pool.map(lambda j: run(j[0], j[1], a.power, j[2], j[3]), jobs))
    by_level = {}
    for (lid, _, _, _), t in zip(jobs, totals):
        by_level.setdefault(lid, []).append(t)

    print(f"power {a.power}, poses in turn, seeds 1-{a.seeds}")
    print("| level | mission | shipped threshold | runs above it | median | best | tuned threshold | runs above tuned |")
    print("|---|---|---|---|---|---|---|---|")
    failed = False
    for lid, path, mission in levels:
        ts = by_level[lid]
        shipped = mission["amount"]
        tuned = int(percentile(ts, TARGET_PERCENTILE)) // ROUND_TO * ROUND_TO
        above = sum(1 for t in ts if t > shipped)
        above_tuned = sum(1 for t in ts if t > tuned)
        times = mission.get("requireTime", 1)
        kind = "on a vehicle above threshold" if mission.get("missionType") == "ScoreWithVehicle" else "above threshold"
        print(f"| {lid} | {kind} {times}× | {shipped} | {above}/{len(ts)} | {statistics.median(ts):.0f} | {max(ts)} | "
              f"{tuned} | {above_tuned}/{len(ts)} |")
        if above < CHECK_SHARE * len(ts):
            failed = True
        if a.write and tuned != shipped:
            with open(path, encoding="utf-8") as f:
                text = f.read()
            new = re.sub(r'("specialUnlock"\s*:\s*\{[^}]*"amount"\s*:\s*)\d+', lambda m: m.group(1) + str(tuned), text, count=1)
            with open(path, "w", encoding="utf-8") as f:
                f.write(new)
            print(f"  wrote {os.path.relpath(path, ROOT)}: amount {shipped} -> {tuned}")
    if a.check and failed:
        sys.exit("a mission is out of reach: run tools/tune-missions.py --write")


if __name__ == "__main__":
    main()
