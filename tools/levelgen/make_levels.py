#!/usr/bin/env python3
"""Writes every level configuration under src/Game/data/LevelConfig.

Deterministic: the same script always writes the same files. Run from the repository root:
    python3 tools/levelgen/make_levels.py

Layout of the output:
    LevelConfig/{L}.json          hand-made levels for the first stages (L = displayed level)
    LevelConfig/Normal/1..40      the pool normal levels are drawn from (per device and level)
    LevelConfig/Boss/1..19        the pool of every fifth level
    LevelConfig/HardBoss/1        every twentieth level
    LevelConfig/SuperBoss/1       every fiftieth level
    LevelConfig/TimeBoss/1..16    the timed boss fights, in order
"""
import json
import os
import random

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Game", "data", "LevelConfig")
BULLET = "Bullet/CounterBullet"

FULL, HALF, THIRD, FOURTH, EIGHTH = range(5)
SPECIAL = {name: i for i, name in enumerate([
    "HalfCircle", "FourthCircle", "Square", "Square_1", "Fan", "Cover", "Cover_1", "Fan_1", "Circle",
    "Square_2", "Rhombus", "Gear", "Gear_1", "Barrier", "FourCircle", "ThreeCircle", "SixthCircle"])}
MULTI_COPY = {"FourthCircle", "ThreeCircle", "SixthCircle"}


def key(t, v, tin=0.0, tout=0.0):
    return {"Time": t, "Value": v, "InTangent": tin, "OutTangent": tout}


def linear():
    return {"Keys": [key(0, 0, 1, 1), key(1, 1, 1, 1)]}


def ease_in_out():
    return {"Keys": [key(0, 0), key(1, 1)]}


def ping_pong():
    # start -> end -> start, easing at both turns
    return {"Keys": [key(0, 0), key(0.5, 1), key(1, 0)]}


def stutter():
    # moves in two quick steps with pauses between
    return {"Keys": [key(0, 0), key(0.2, 0.5), key(0.5, 0.5), key(0.7, 1), key(1, 1)]}


def shield(size, start, end, duration, curve, distance=2.45):
    return {"Size": size, "StartAngle": float(start), "EndAngle": float(end), "Duration": float(duration),
            "Distance": float(distance), "Curve": curve}


def orbit(size, start, duration, clockwise=False, distance=2.45):
    end = start - 360 if clockwise else start + 360
    return shield(size, start, end, duration, linear(), distance)


def sweep(size, start, end, duration, distance=2.45):
    return shield(size, start, end, duration, ping_pong(), distance)


def level(name, shields=(), special=None, turret=None, enemy=""):
    cfg = {
        "EnemyTemplatePath": enemy,
        "CoreRadius": 1.6,
        "Shieds": list(shields),
        "SSConfig": special or {"Num": 1, "Size": 0, "Duration": -1.0},
        "CounterAttackRate": 0.0,
        "CounterAttackRange": 0.0,
        "CounterAttackTemplatePath": "",
        "LevelName": name,
    }
    if turret:
        rate, rng = turret
        cfg.update({"CounterAttackRate": float(rate), "CounterAttackRange": float(rng), "CounterAttackTemplatePath": BULLET})
    return cfg


def special(size, duration, num=1):
    return {"Num": num, "Size": SPECIAL[size], "Duration": float(duration)}


def write(path, cfg):
    full = os.path.join(ROOT, path + ".json")
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(cfg, f, indent=2)
        f.write("\n")


def hand_made():
    """The first stages teach one idea at a time."""
    return {
        1: level("First slice"),
        2: level("Getting sharper"),
        3: level("Fruit stand"),
        4: level("A plank appears", [sweep(HALF, 60, 120, 5.0)]),
        5: level("First boss", enemy="Enemy/Hamburger"),
        6: level("Round and round", [orbit(FOURTH, 0, 6.0)]),
        7: level("Two guards", [orbit(EIGHTH, 0, 5.0), orbit(EIGHTH, 180, 5.0)]),
        8: level("Wide swing", [sweep(HALF, 0, 180, 4.5)]),
        9: level("Crossing paths", [orbit(THIRD, 0, 5.0), orbit(EIGHTH, 90, 4.0, clockwise=True)]),
        10: level("Boss with a guard", special=special("HalfCircle", 6.0)),
        11: level("Turning wall", [orbit(HALF, 0, 5.5, clockwise=True)]),
        12: level("Quick steps", [shield(FOURTH, 0, 360, 4.0, stutter())]),
        13: level("Fence", [orbit(EIGHTH, 0, 4.5), orbit(EIGHTH, 120, 4.5), orbit(EIGHTH, 240, 4.5)]),
        14: level("Pendulum pair", [sweep(FOURTH, 200, 340, 3.5), sweep(FOURTH, 20, 160, 3.5)]),
        15: level("Twin guards", special=special("FourthCircle", 5.0, 2)),
        16: level("The turret wakes", turret=(1.4, 2.8)),
        17: level("Barrel", [orbit(FULL, 0, 7.0, distance=0.0)]),
        18: level("Guarded turret", [orbit(FOURTH, 0, 5.0)], turret=(1.2, 2.8)),
        19: level("Three ways", [orbit(THIRD, 0, 4.0), orbit(EIGHTH, 60, 3.0, clockwise=True)]),
    }


def normal_pool(rng):
    """40 normal levels: a quarter light, half with several shields, a quarter with a turret."""
    sizes = [HALF, THIRD, FOURTH, EIGHTH]
    out = []
    for i in range(40):
        n_shields = 1 if i < 10 else (2 if i < 22 else 3)
        shields = []
        base = rng.choice([0, 30, 45, 90])
        for s in range(n_shields):
            size = rng.choice(sizes if n_shields < 3 else [FOURTH, EIGHTH, EIGHTH])
            start = base + s * (360 // n_shields)
            kind = rng.random()
            dur = round(rng.uniform(3.5, 6.5), 1)
            if kind < 0.55:
                shields.append(orbit(size, start, dur, clockwise=(s % 2 == 1)))
            elif kind < 0.85:
                shields.append(sweep(size, start, start + rng.choice([90, 120, 150]), dur))
            else:
                shields.append(shield(size, start, start + 360, dur, stutter()))
        if i in (12, 25):
            shields = [orbit(FULL, 0, round(rng.uniform(5.0, 8.0), 1), distance=0.0)]
        turret = None
        if i >= 30:
            turret = (round(rng.uniform(0.9, 1.5), 2), round(rng.uniform(2.6, 3.2), 2))
            shields = shields[:2]
        out.append(level(f"Normal {i + 1}", shields, turret=turret))
    return out


def boss_pool(rng):
    names = list(SPECIAL.keys())
    out = []
    # The first few bosses are lightly guarded; later ones get the whole range of shapes.
    for i in range(19):
        if i == 0:
            out.append(level("Boss 1"))
            continue
        name = names[(i * 7) % len(names)]
        num = rng.choice([2, 3, 4]) if name in MULTI_COPY else 1
        out.append(level(f"Boss {i + 1}", special=special(name, round(rng.uniform(3.5, 7.5), 1), num)))
    return out


def time_boss_pool(rng):
    names = list(SPECIAL.keys())
    out = []
    for i in range(16):
        name = names[i % len(names)]
        num = 2 + i % 3 if name in MULTI_COPY else 1
        dur = round(max(2.5, 7.0 - i * 0.3), 1)
        out.append(level(f"Time boss {i + 1}", special=special(name, dur, num)))
    return out


def main():
    rng = random.Random(20261223)
    for lv, cfg in hand_made().items():
        write(str(lv), cfg)
    for i, cfg in enumerate(normal_pool(rng), 1):
        write(f"Normal/{i}", cfg)
    for i, cfg in enumerate(boss_pool(rng), 1):
        write(f"Boss/{i}", cfg)
    write("HardBoss/1", level("Hard boss", special=special("Gear_1", 3.0)))
    write("SuperBoss/1", level("Super boss", special=special("SixthCircle", 3.5, 3)))
    for i, cfg in enumerate(time_boss_pool(rng), 1):
        write(f"TimeBoss/{i}", cfg)


if __name__ == "__main__":
    main()
