#!/usr/bin/env python3
"""Writes the level files (content/Levels/*.json) and the level lists from the wave tables below.

Run from the repository root: python3 tools/make_levels.py [--knob value ...]. Without arguments it writes
exactly the shipped files; the knobs override the shipped values when trying a balance, and --out writes a
trial copy of the content folder instead (tools/balance.py --content-dir plays it).
The three lists are the three levels of a world: Opening (first), Middle, Finale (last, hardest). A world
starts from no upgrade at all, so the opening is held by a castle nobody has picked for; the middle wears the
castle down with a closing push, and the finale, met with whatever hit points are left, is where a careless
choice of skills loses: it is usually lost once by a castle built at random, and then won with the upgrades
gathered on the way and a castle back at full strength. Every finale ends in a swarm that even a strong castle
cannot keep off its walls: it costs such a castle a good part of its hit points in the level's last seconds,
too late for a heal to load.
"""
import argparse
import json
import math
import os

H, M, Q = 0, 1, 2
HAOTIC, TRIANGLE, SQUARE = 0, 1, 2

ap = argparse.ArgumentParser(description="Writes the level files and the level lists.")
ap.add_argument("--out", default="content", help="content folder to write into (default: content)")
# How much bigger each list's waves are than the tables below; the tuning knob of the world's arc.
ap.add_argument("--opening", type=float, default=1.0, help="scale of the openings' waves")
ap.add_argument("--middle", type=float, default=1.8, help="scale of the middles' waves")
ap.add_argument("--finale", type=float, default=6.0, help="scale of the finales' waves")
# How the extra of the scale is spread over a level's waves, from its first wave to its last (about 1 on average).
ap.add_argument("--ramp-first", type=float, default=0.4)
ap.add_argument("--ramp-last", type=float, default=1.6)
ap.add_argument("--start-offset", type=float, default=9.0, help="seconds added to every wave's start delay")
# Size of the closing pushes (PUSHES below) of the finales and of the middles against their tables.
ap.add_argument("--finale-push", type=float, default=1.5)
ap.add_argument("--middle-push", type=float, default=2.5)
ap.add_argument("--swarm", type=int, default=180, help="Quick enemies in the swarm that ends every finale")
ap.add_argument("--swarm-at", type=float, default=65.0, help="second the swarm starts (before the start offset)")
KNOBS = ap.parse_args()
SCALE = {"Opening": KNOBS.opening, "Middle": KNOBS.middle, "Finale": KNOBS.finale}
RAMP_FIRST = KNOBS.ramp_first
RAMP_LAST = KNOBS.ramp_last
START_OFFSET = KNOBS.start_offset
PUSH = {"Finale": KNOBS.finale_push, "Middle": KNOBS.middle_push}


def wave(cls, count, start, pattern=HAOTIC, delay=1.0, offset=1.4):
    return dict(EnemyClass=cls, WaveCount=count, UnitDelay=delay, EnemyPosOffset=offset, EnemyMovement=0,
                EnemyPattern=pattern, StartDelay=start)


LEVELS = {
    # The openings are the first level of every world, played with no upgrade at all: small groups spaced so
    # that the three starting towers keep up, teaching the classes one at a time.
    "Opening_1": [wave(Q, 5, 2, HAOTIC, 2.2), wave(M, 3, 15, HAOTIC, 3.5), wave(Q, 4, 27, TRIANGLE, offset=1.1), wave(M, 2, 35, HAOTIC, 3.0)],
    "Opening_2": [wave(M, 3, 2, HAOTIC, 3.5), wave(Q, 5, 14, HAOTIC, 2.0), wave(M, 2, 26, HAOTIC, 3.5), wave(Q, 4, 34, SQUARE, offset=1.0)],
    "Opening_3": [wave(Q, 6, 2, HAOTIC, 2.0), wave(M, 3, 16, HAOTIC, 3.5), wave(Q, 4, 28, TRIANGLE, offset=1.1), wave(H, 1, 36, HAOTIC, 1.0)],
    "Opening_4": [wave(Q, 4, 2, TRIANGLE, offset=1.1), wave(M, 3, 10, HAOTIC, 3.5), wave(Q, 5, 23, HAOTIC, 1.8), wave(M, 2, 33, HAOTIC, 3.0)],
    "Middle_1": [wave(M, 6, 2, HAOTIC, 1.0), wave(Q, 10, 8, TRIANGLE, offset=1.1), wave(H, 2, 14, HAOTIC, 3.0), wave(M, 9, 22, SQUARE, offset=1.4), wave(Q, 8, 30, HAOTIC, 0.5), wave(H, 3, 36, TRIANGLE, offset=1.9)],
    "Middle_2": [wave(Q, 8, 2, HAOTIC, 0.6), wave(H, 4, 8, SQUARE, offset=1.9), wave(M, 10, 16, TRIANGLE, offset=1.3), wave(Q, 9, 24, SQUARE, offset=1.0), wave(M, 6, 32, HAOTIC, 0.8)],
    "Middle_3": [wave(M, 8, 2, HAOTIC, 0.9), wave(H, 3, 10, TRIANGLE, offset=1.9), wave(Q, 12, 17, HAOTIC, 0.4), wave(M, 9, 26, SQUARE, offset=1.4), wave(H, 3, 36, HAOTIC, 2.0)],
    "Middle_4": [wave(M, 10, 2, TRIANGLE, offset=1.3), wave(Q, 6, 10, SQUARE, offset=1.0), wave(H, 4, 16, SQUARE, offset=1.9), wave(Q, 10, 24, TRIANGLE, offset=1.1), wave(M, 8, 32, HAOTIC, 0.7)],
    "Finale_1": [wave(H, 4, 2, SQUARE, offset=1.9), wave(M, 10, 6, HAOTIC, 0.8), wave(Q, 10, 14, TRIANGLE, offset=1.1), wave(H, 5, 20, HAOTIC, 2.0), wave(M, 9, 28, SQUARE, offset=1.4), wave(Q, 12, 34, HAOTIC, 0.4)],
    "Finale_2": [wave(Q, 15, 2, TRIANGLE, offset=1.0), wave(H, 4, 8, HAOTIC, 2.5), wave(M, 16, 15, SQUARE, offset=1.3), wave(Q, 12, 24, HAOTIC, 0.35), wave(H, 6, 32, TRIANGLE, offset=1.9), wave(M, 8, 40, HAOTIC, 0.6)],
    "Finale_3": [wave(M, 12, 2, HAOTIC, 0.6), wave(H, 6, 10, TRIANGLE, offset=1.9), wave(Q, 16, 18, SQUARE, offset=1.0), wave(M, 10, 26, TRIANGLE, offset=1.3), wave(H, 4, 34, SQUARE, offset=1.9), wave(Q, 10, 40, HAOTIC, 0.3)],
    "Finale_4": [wave(H, 9, 2, SQUARE, offset=1.9), wave(Q, 12, 8, HAOTIC, 0.4), wave(M, 15, 16, TRIANGLE, offset=1.3), wave(Q, 16, 26, SQUARE, offset=1.0), wave(H, 5, 34, HAOTIC, 1.5), wave(M, 10, 40, SQUARE, offset=1.4)],
}

# The middles and finales end in a push: several formations at the same moment from different sides, more than
# the towers can shoot down on their way in, so even a well-built castle takes a beating in the last seconds.
PUSHES = {
    "Middle_1": [wave(Q, 12, 44, SQUARE, offset=1.0), wave(M, 6, 44, TRIANGLE, offset=1.3)],
    "Middle_2": [wave(M, 9, 42, SQUARE, offset=1.3), wave(Q, 10, 42, TRIANGLE, offset=1.0)],
    "Middle_3": [wave(Q, 10, 44, TRIANGLE, offset=1.0), wave(M, 6, 44, SQUARE, offset=1.3)],
    "Middle_4": [wave(M, 6, 42, TRIANGLE, offset=1.3), wave(Q, 12, 42, SQUARE, offset=1.0)],
    "Finale_1": [wave(Q, 16, 48, SQUARE, offset=1.0), wave(M, 10, 48, TRIANGLE, offset=1.3), wave(Q, 15, 48, TRIANGLE, offset=1.0)],
    "Finale_2": [wave(M, 12, 50, SQUARE, offset=1.3), wave(Q, 15, 50, TRIANGLE, offset=1.0), wave(H, 4, 50, SQUARE, offset=1.9)],
    "Finale_3": [wave(Q, 20, 48, SQUARE, offset=1.0), wave(M, 9, 48, SQUARE, offset=1.3), wave(Q, 10, 48, TRIANGLE, offset=1.0)],
    "Finale_4": [wave(H, 4, 50, TRIANGLE, offset=1.9), wave(Q, 16, 50, SQUARE, offset=1.0), wave(M, 10, 50, TRIANGLE, offset=1.3)],
}


def swarm(count, start):
    """The last seconds of a finale: Quick enemies at scattered points all round the spawn ring, 0.02 s apart, so
    they reach the walls from every side at nearly the same moment. Each tower shoots one enemy a volley, so even
    a castle at full strength cannot clear them before they strike, and the level ends soon after."""
    return wave(Q, count, start, HAOTIC, 0.02, 1.0)


def write(path, obj):
    with open(path, "w") as f:
        json.dump(obj, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    for name, waves in LEVELS.items():
        k = SCALE[name.split("_")[0]]
        scaled = []
        for i, w in enumerate(waves):
            w = dict(w)
            # The growth leans toward the end of the level: its first waves stay close to the table, its last
            # ones take most of the extra, so a level is lost in its final push rather than in its first seconds.
            lean = RAMP_FIRST + (RAMP_LAST - RAMP_FIRST) * i / max(1, len(waves) - 1)
            n = max(1, int(math.floor(w["WaveCount"] * (1 + (k - 1) * lean) + 0.5)))
            # Haotic waves keep their length in time: more enemies come closer together.
            if w["EnemyPattern"] == HAOTIC and n > w["WaveCount"]:
                w["UnitDelay"] = round(w["UnitDelay"] * w["WaveCount"] / n, 3)
            w["WaveCount"] = n
            # A calm start: the first offers of the slot machine load before the first enemies arrive.
            w["StartDelay"] = w["StartDelay"] + START_OFFSET
            scaled.append(w)
        for w in PUSHES.get(name, []):
            w = dict(w)
            w["WaveCount"] = max(1, int(math.floor(w["WaveCount"] * PUSH[name.split("_")[0]] + 0.5)))
            w["StartDelay"] = w["StartDelay"] + START_OFFSET
            scaled.append(w)
        if name.startswith("Finale") and KNOBS.swarm > 0:
            scaled.append(swarm(KNOBS.swarm, KNOBS.swarm_at + START_OFFSET))
        write(os.path.join(KNOBS.out, "Levels", f"{name}.json"), {"$type": "LevelSO", "AllWaves": scaled})
    lists = {f"AllLevels_{i + 1}": [f"Levels/{p}_{n}" for n in range(1, 5)] for i, p in enumerate(["Opening", "Middle", "Finale"])}
    write(os.path.join(KNOBS.out, "_Configuration", "LevelsConfiguration.json"), {"$type": "LevelsConfiguration", **lists})
