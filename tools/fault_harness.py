#!/usr/bin/env python3
"""Fault harness for the settings file: kills during saves, and damaged files at start-up.

  python3 tools/fault_harness.py [--kills 300] [--damaged 300] [--seed 1] [--game PATH/stillshot.dll] [--keep]

Build the game first (dotnet build). Everything happens in a fresh temporary folder, removed at the end
unless --keep is given.

Kills: one data folder; each round starts the game headless on a script that presses the rewarded-video button
every frame (each press adds 5 points and saves the whole file), and SIGKILLs it at a random moment. After every
kill the settings file must be whole (every member, right types), its points must never be lower than after
the previous kill, and no file may ever be kept aside as damaged. Since a save replaces the file by a rename, a
file that is whole and not older than before holds the newest or the previous save.

Damaged files: each case writes a good settings file (and, for half of them, the backup a save leaves), damages
the file (a truncation, a flipped bit, a value of the wrong type, or a damaged member name), starts the game for a
moment and looks at what it did. A case is fine when the progress survived, or when the damaged original was kept
aside byte for byte as gamesettings.json.bad. A flip that leaves a well-formed file with another valid value (a
digit turned into another digit) cannot be told from a real file without changing the format; it is counted
apart. Anything else is a silent loss.
"""
import argparse
import json
import os
import random
import shutil
import signal
import subprocess
import sys
import tempfile
import time

MEMBERS = ["Points", "TopPoint", "CurrentSelectedID", "CurrentSelectedMapId", "UnlocksPlayer", "UnlocksMap",
           "IsFirst", "IsRated", "Graphicslevel", "GoalsPaid"]
TYPES = [int, int, str, str, list, list, bool, bool, int, list]
# The goals already paid are not earned progress: losing them only lets a goal pay again.
PROGRESS = ["Points", "TopPoint", "UnlocksPlayer", "UnlocksMap", "IsFirst", "IsRated", "Graphicslevel"]
# A rewarded video pays this much, and each pay is saved.
POINTS_PER_SAVE = 5


def find_game(root):
    for config in ("Release", "Debug"):
        path = os.path.join(root, "src", "Stillshot.Desktop", "bin", config, "net10.0", "stillshot.dll")
        if os.path.exists(path):
            return path
    sys.exit("the game is not built: run dotnet build first, or give --game")


def record_text(record):
    """The file as the game writes it: four-space indent, "\\n" line ends, no final newline."""
    return json.dumps({m: record[m] for m in MEMBERS}, indent=4)


def whole(text):
    """The record when the text is a whole settings file (every member, right types), else None."""
    try:
        value = json.loads(text)
    except ValueError:
        return None
    if not isinstance(value, dict) or list(value.keys()) != MEMBERS:
        return None
    for m, t in zip(MEMBERS, TYPES):
        v = value[m]
        if t is int and (isinstance(v, bool) or not isinstance(v, int)):
            return None
        if not isinstance(v, t):
            return None
        if t is list and not all(isinstance(x, str) for x in v):
            return None
    return value


def read(path):
    with open(path, "rb") as f:
        return f.read()


def kills(game, work, count, rng):
    data = os.path.join(work, "kills")
    os.makedirs(data)
    script = os.path.join(work, "saves.txt")
    with open(script, "w") as f:
        f.write("wait 0.1\n" + "press WatchVideoButton\n" * 1500)
    settings = os.path.join(data, "gamesettings.json")
    last_points = -1
    mid_run = leftovers = 0
    problems = []
    for i in range(count):
        before = last_points
        p = subprocess.Popen(["dotnet", game, "--headless", "--seed", str(i), "--data-dir", data, "--script", script],
                             stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        time.sleep(rng.uniform(0.2, 3.0))
        if p.poll() is None:
            os.kill(p.pid, signal.SIGKILL)
        p.wait()
        if not os.path.exists(settings):
            if last_points >= 0:
                problems.append(f"kill {i}: the settings file is gone")
            continue
        record = whole(read(settings).decode("utf-8", "replace"))
        if record is None:
            problems.append(f"kill {i}: the settings file is not whole: {read(settings)[:120]!r}")
            continue
        if record["Points"] < last_points:
            problems.append(f"kill {i}: points went back from {last_points} to {record['Points']}")
        if record["Points"] % POINTS_PER_SAVE != 0:
            problems.append(f"kill {i}: points {record['Points']} are not a whole number of saves")
        backup = settings + ".bak"
        if os.path.exists(backup) and whole(read(backup).decode("utf-8", "replace")) is None:
            problems.append(f"kill {i}: the backup is not whole")
        if os.path.exists(settings + ".bad"):
            problems.append(f"kill {i}: a file was kept aside as damaged")
        leftovers += sum(1 for n in os.listdir(data) if n.endswith(".tmp"))
        last_points = record["Points"]
        if last_points > before >= 0 and p.returncode == -signal.SIGKILL:
            mid_run += 1
    log = os.path.join(data, "stillshot.log")
    warnings = [l for l in open(log, encoding="utf-8", errors="replace") if " warn: " in l or " error: " in l] \
        if os.path.exists(log) else []
    for w in warnings:
        problems.append("log: " + w.strip())
    saves = max(0, last_points) // POINTS_PER_SAVE
    print(f"kills: {count} SIGKILLs, {mid_run} of them after the run had saved at least once, {saves} saves in all, "
          f"{leftovers} temporary files seen right after a kill (cleared by the next start), "
          f"{len(problems)} problems")
    return problems


DAMAGES = ["truncation", "bit flip", "wrong type", "damaged name"]


def damage(text, kind, rng):
    b = bytearray(text.encode("utf-8"))
    if kind == "truncation":
        return bytes(b[:rng.randrange(0, len(b))])
    if kind == "bit flip":
        i = rng.randrange(len(b))
        b[i] ^= 1 << rng.randrange(8)
        return bytes(b)
    value = json.loads(text)
    if kind == "wrong type":
        m = rng.choice(MEMBERS)
        wrong = {int: ["\"12\"", "[]", "null", "true", "1.5", "{}"], str: ["12", "[\"001\"]", "null", "false"],
                 list: ["\"002\"", "7", "null", "[1, 2]", "[null]"], bool: ["\"true\"", "0", "null", "[]"]}
        replacement = rng.choice(wrong[TYPES[MEMBERS.index(m)]])
        lines = text.split("\n")
        for j, line in enumerate(lines):
            if line.strip().startswith(f"\"{m}\":"):
                comma = "," if line.rstrip().endswith(",") else ""
                lines[j] = f"    \"{m}\": {replacement}{comma}"
        return "\n".join(lines).encode("utf-8")
    # A damaged name: one letter changed, every key lower-cased, or a member missing.
    how = rng.choice(["letter", "lower", "missing"])
    if how == "lower":
        return json.dumps({k.lower(): v for k, v in value.items()}, indent=4).encode("utf-8")
    m = rng.choice(MEMBERS)
    if how == "missing":
        return json.dumps({k: v for k, v in value.items() if k != m}, indent=4).encode("utf-8")
    j = rng.randrange(len(m))
    letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ"
    renamed = m[:j] + rng.choice([c for c in letters if c != m[j]]) + m[j + 1:]
    return json.dumps({(renamed if k == m else k): v for k, v in value.items()}, indent=4).encode("utf-8")


def damaged_files(game, work, count, rng):
    outcomes = {"progress kept": 0, "kept aside": 0, "both": 0, "another valid value": 0}
    by_kind = {k: 0 for k in DAMAGES}
    with_backup = 0
    problems = []
    for i in range(count):
        data = os.path.join(work, f"damaged-{i}")
        os.makedirs(data)
        original = {"Points": rng.randrange(0, 100000) * 5, "TopPoint": rng.randrange(0, 500),
                    "CurrentSelectedID": "002", "CurrentSelectedMapId": "001", "UnlocksPlayer": ["002"],
                    "UnlocksMap": rng.choice([[], ["002"]]), "IsFirst": False, "IsRated": rng.random() < 0.5,
                    "Graphicslevel": rng.randrange(0, 3), "GoalsPaid": rng.choice([[], ["001:kills10"]])}
        text = record_text(original)
        kind = DAMAGES[i % len(DAMAGES)]
        by_kind[kind] += 1
        broken = damage(text, kind, rng)
        settings = os.path.join(data, "gamesettings.json")
        with open(settings, "wb") as f:
            f.write(broken)
        if i % 2 == 0:
            with_backup += 1
            with open(settings + ".bak", "w") as f:
                f.write(text)
        r = subprocess.run(["dotnet", game, "--headless", "--seconds", "0.3", "--seed", str(i), "--data-dir", data],
                           stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, timeout=120)
        if r.returncode != 0:
            problems.append(f"case {i} ({kind}): exit {r.returncode}: {r.stderr[-300:]!r}")
            continue
        after = whole(read(settings).decode("utf-8", "replace")) if os.path.exists(settings) else None
        kept = after is not None and all(after[m] == original[m] for m in PROGRESS)
        aside_path = settings + ".bad"
        aside = os.path.exists(aside_path) and read(aside_path) == broken
        valid_other = whole(broken.decode("utf-8", "replace")) is not None
        if kept and aside:
            outcomes["both"] += 1
        elif kept:
            outcomes["progress kept"] += 1
        elif aside:
            outcomes["kept aside"] += 1
        elif valid_other:
            outcomes["another valid value"] += 1
        else:
            problems.append(f"case {i} ({kind}): silent loss; damaged {broken[:160]!r}, now {after}")
        shutil.rmtree(data)
    kinds = ", ".join(f"{n} {k}s" for k, n in by_kind.items())
    result = ", ".join(f"{n} {k}" for k, n in outcomes.items())
    print(f"damaged files: {count} ({kinds}; {with_backup} with a backup): {result}; {len(problems)} silent losses or failures")
    return problems


def main():
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--kills", type=int, default=300)
    ap.add_argument("--damaged", type=int, default=300)
    ap.add_argument("--seed", type=int, default=1)
    ap.add_argument("--game")
    ap.add_argument("--keep", action="store_true", help="keep the work folder")
    args = ap.parse_args()
    game = args.game or find_game(root)
    rng = random.Random(args.seed)
    work = tempfile.mkdtemp(prefix="stillshot-faults-")
    problems = []
    try:
        if args.kills:
            problems += kills(game, work, args.kills, rng)
        if args.damaged:
            problems += damaged_files(game, work, args.damaged, rng)
    finally:
        if args.keep:
            print("work folder kept:", work)
        else:
            shutil.rmtree(work, ignore_errors=True)
    for p in problems[:40]:
        print("  " + p)
    sys.exit(1 if problems else 0)


if __name__ == "__main__":
    main()
