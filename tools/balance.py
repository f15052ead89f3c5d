#!/usr/bin/env python3
"""Plays the balance table: headless autoplay of the real content for every policy and seed, in parallel,
then prints one row per run and checks the balance goals.

Run from the repository root: python3 tools/balance.py [--levels 30] [--seeds 1-5] [--no-build] [--rows]
It plays the content/ folder of the working tree (no rebuild is needed after editing content), so a change of
tools/make_levels.py shows after `python3 tools/make_levels.py`. Runs are deterministic per seed.
"""
import argparse
import concurrent.futures
import os
import re
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DLL = os.path.join(ROOT, "src/Reelkeep.Desktop/bin/Release/net10.0/Reelkeep.dll")
POLICIES = ["none", "random", "greedy"]
ROW = re.compile(r"^\s*(\d+)\s+(\d+)\s+(AllLevels_\d)\s+(\d+)\s+(won|lost)\s+([\d.]+)\s+(\d+)\s+(\d+)\s+(\d+)\s+(\S+)")


def play(policy, seed, levels, content):
    cmd = ["dotnet", DLL, "--headless", "--autoplay", policy, "--levels", str(levels), "--seed", str(seed),
           "--content-dir", content]
    out = subprocess.run(cmd, capture_output=True, text=True, cwd=ROOT)
    rows = []
    per_world = ""
    for line in out.stdout.splitlines():
        m = ROW.match(line)
        if m:
            rows.append(dict(level=int(m[1]), world=int(m[2]), list=m[3], enemies=int(m[4]), won=m[5] == "won",
                             seconds=float(m[6]), hp=int(m[7]), max=int(m[8]), skills=int(m[9]), asset=m[10]))
        elif line.startswith("autoplay per world: "):
            per_world = line[len("autoplay per world: "):]
    if out.returncode != 0 or len(rows) != levels:
        sys.exit(f"{policy} seed {seed}: exit {out.returncode}, {len(rows)} rows\n{out.stdout[-2000:]}{out.stderr[-2000:]}")
    return policy, seed, rows, per_world, out.stdout


def world_ends(rows):
    """The rows that end a world: the last level played before the next world begins (the run's last row too)."""
    return [r for i, r in enumerate(rows) if i + 1 == len(rows) or rows[i + 1]["world"] != r["world"]]


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--levels", type=int, default=30)
    ap.add_argument("--seeds", default="1-5")
    ap.add_argument("--policies", default=",".join(POLICIES))
    ap.add_argument("--no-build", action="store_true")
    ap.add_argument("--rows", action="store_true", help="print every run's level rows as well")
    ap.add_argument("--brief", action="store_true", help="only the goals, on one line")
    ap.add_argument("--lists", action="store_true", help="per policy and level list: losses and hit points left")
    ap.add_argument("--content-dir", default=os.path.join(ROOT, "content"), help="play another content folder (a trial)")
    a = ap.parse_args()
    lo, _, hi = a.seeds.partition("-")
    seeds = list(range(int(lo), int(hi or lo) + 1))
    policies = a.policies.split(",")

    if not a.no_build:
        subprocess.run(["dotnet", "build", "-c", "Release", "-v", "q", "-nologo", "src/Reelkeep.Desktop"],
                       cwd=ROOT, check=True, stdout=subprocess.DEVNULL)

    jobs = [(p, s) for p in policies for s in seeds]
    with concurrent.futures.ThreadPoolExecutor(max_workers=os.cpu_count() or 4) as pool:
        runs = list(pool.map(lambda j: play(j[0], j[1], a.levels, os.path.abspath(a.content_dir)), jobs))

    if not a.brief:
        print(f"{'policy':7} {'seed':>4} {'wins':>6} {'first6':>6} {'hp@end':>6} {'hp@wend':>7} {'loss@s':>6}  per world (won/played)")
    goals = []
    by_policy = {}
    for policy, seed, rows, per_world, text in runs:
        if a.rows:
            print(text)
        wins = sum(r["won"] for r in rows)
        first6 = sum(r["won"] for r in rows[:6])
        last = rows[-1]
        hp_end = last["hp"] / last["max"] if last["won"] else 0.0
        ends = [r["hp"] / r["max"] if r["won"] else 0.0 for r in world_ends(rows)]
        hp_wend = sum(ends) / len(ends)
        losses = [r["seconds"] for r in rows if not r["won"]]
        first_loss = min(losses) if losses else None
        by_policy.setdefault(policy, []).append(dict(seed=seed, rows=rows, wins=wins, first6=first6, hp_end=hp_end,
                                                    hp_wend=hp_wend, first_loss=first_loss))
        loss_text = f"{first_loss:6.1f}" if first_loss is not None else "     -"
        if not a.brief:
            print(f"{policy:7} {seed:>4} {wins:>3}/{len(rows):<2} {first6:>4}/6 {hp_end:>6.0%} {hp_wend:>7.0%} {loss_text}  {per_world}")

    n = a.levels

    def goal(text, ok):
        goals.append((text, ok))

    if "none" in by_policy:
        goal("none wins level 1 for every seed", all(r["rows"][0]["won"] for r in by_policy["none"]))
    if "random" in by_policy:
        rs = by_policy["random"]
        goal("random wins >= 5 of the first 6 for every seed", all(r["first6"] >= 5 for r in rs))
        goal("random wins 30-75 % of the levels for every seed", all(0.30 <= r["wins"] / n <= 0.75 for r in rs))
        total = sum(r["wins"] for r in rs) / (n * len(rs))
        goal(f"random wins 30-75 % of all levels together ({total:.0%})", 0.30 <= total <= 0.75)
    if "greedy" in by_policy:
        gs = by_policy["greedy"]
        goal(f"greedy wins >= {n * 9 // 10} of {n} for every seed", all(r["wins"] >= n * 9 // 10 for r in gs))
        mean_end = sum(r["hp_end"] for r in gs) / len(gs)
        goal(f"greedy ends the run's last level with <= 60 % hit points on average ({mean_end:.0%})", mean_end <= 0.60)
        mean_wend = sum(r["hp_wend"] for r in gs) / len(gs)
        goal(f"greedy ends each world's last level with <= 60 % hit points on average ({mean_wend:.0%})", mean_wend <= 0.60)
    earliest = [r["first_loss"] for rs in by_policy.values() for r in rs if r["first_loss"] is not None]
    goal(f"no loss before 20 game seconds (earliest {min(earliest) if earliest else '-'})", all(t >= 20 for t in earliest))
    if a.lists:
        for policy, rs in by_policy.items():
            cells = []
            for lst in ("AllLevels_1", "AllLevels_2", "AllLevels_3"):
                played = [l for r in rs for l in r["rows"] if l["list"] == lst]
                won = [l for l in played if l["won"]]
                share = sum(l["hp"] / l["max"] for l in won) / len(won) if won else 0
                cells.append(f"{lst[-1]}: {len(played) - len(won):2}/{len(played):<3} lost, hp {share:4.0%}")
            print(f"  {policy:7} " + " | ".join(cells))
    if a.brief:
        rs, gs = by_policy.get("random", []), by_policy.get("greedy", [])
        print("random " + " ".join(f"{r['wins']}/{r['first6']}" for r in rs) +
              " | greedy " + " ".join(f"{r['wins']}:{r['hp_end']:.0%}" for r in gs) +
              f" | misses {sum(not ok for _, ok in goals)}")
    else:
        print()
        for text, ok in goals:
            print(("ok   " if ok else "MISS ") + text)
    return 0 if all(ok for _, ok in goals) else 1


if __name__ == "__main__":
    sys.exit(main())
