#!/usr/bin/env python3
"""Kills a headless autoplay with SIGKILL at many moments and checks the saved files after every kill.

Moments: a random time, the instant a temp file of an atomic write appears (inside a write), and just after a round's
unlock is logged (inside a round end). After each kill the preferences and the shop's save file must parse, nothing may
be set aside as corrupt, the stored level may not fall behind the last level the analytics reported reaching, and every
skin reported unlocked must still be unlocked. A short clean start after each kill must leave no temp file behind.

usage: crash_safety.py GAME_DLL [--kills N] [--seed S]
"""
import argparse, json, os, random, re, signal, subprocess, sys, tempfile, time

TEMP = re.compile(r"^\..+\.[0-9a-f]{32}\.tmp$")
UNLOCK = re.compile(r"shop: cube (\d+) \(.*\) unlocked and selected")
LEVEL = re.compile(r'"name":"Level_(\d+)"')
MODES = ("random", "inside a write", "inside a round end")
FIRST_SHOP_CUBE = 6


def temp_files(data):
    found = []
    for folder in (data, os.path.join(data, "Resources")):
        if os.path.isdir(folder):
            found += [os.path.join(folder, n) for n in os.listdir(folder) if TEMP.match(n)]
    return found


def corrupt_files(data):
    return [os.path.join(r, n) for r, _, names in os.walk(data) for n in names if ".corrupt" in n]


def read_text(path):
    try:
        with open(path, encoding="utf-8") as f:
            return f.read()
    except FileNotFoundError:
        return ""


def stored_state(data):
    """The stored level and unlocked skins; raises ValueError when a file does not parse as what it should be."""
    level, unlocked = 1, set()
    prefs = os.path.join(data, "prefs.json")
    if os.path.exists(prefs):
        doc = json.loads(read_text(prefs))
        if not isinstance(doc.get("ints"), dict) or not isinstance(doc.get("strings"), dict):
            raise ValueError("prefs.json has no ints and strings sections")
        level = doc["ints"].get("CurrentLevel", 1)
    save = os.path.join(data, "Resources", "userData.json")
    if os.path.exists(save):
        cubes = json.loads(read_text(save))["cubes"]
        unlocked = {i for i, c in enumerate(cubes) if not c["locked"]}
    return level, unlocked


def reported(data):
    """The highest level the analytics reported reaching and the skins the log reported unlocked."""
    levels = [int(m) for m in LEVEL.findall(read_text(os.path.join(data, "analytics", "events.jsonl")))]
    unlocks = {int(m) for m in UNLOCK.findall(read_text(os.path.join(data, "logs", "korvelle.log")))}
    return max(levels, default=1), unlocks


def wait_for(proc, condition, limit):
    end = time.monotonic() + limit
    while time.monotonic() < end and proc.poll() is None:
        if condition():
            return True
    return False


def kill_at(mode, game, data, seed, rng):
    log = os.path.join(data, "logs", "korvelle.log")
    unlocks_before = len(UNLOCK.findall(read_text(log)))
    proc = subprocess.Popen(["dotnet", game, "--headless", "--autoplay", "--seed", str(seed), "--data-dir", data],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    hit = True
    if mode == "random":
        time.sleep(rng.uniform(0.3, 4.0))
    elif mode == "inside a write":
        hit = wait_for(proc, lambda: temp_files(data), 30)
    else:
        hit = wait_for(proc, lambda: len(UNLOCK.findall(read_text(log))) > unlocks_before, 30)
        time.sleep(rng.uniform(0, 0.02))
    alive = proc.poll() is None
    proc.send_signal(signal.SIGKILL)
    proc.wait()
    return hit, alive


def main():
    args = argparse.ArgumentParser()
    args.add_argument("game")
    args.add_argument("--kills", type=int, default=50)
    args.add_argument("--seed", type=int, default=1)
    opts = args.parse_args()
    rng = random.Random(opts.seed)
    root = tempfile.mkdtemp(prefix="korvelle-crash-")
    faults, hits, players = [], {m: 0 for m in MODES}, 1
    data = os.path.join(root, "player1")
    best_level, best_unlocked = 1, set()

    for kill in range(opts.kills):
        mode = MODES[kill % len(MODES)]
        hit, alive = kill_at(mode, opts.game, data, rng.randrange(1 << 30), rng)
        hits[mode] += hit
        where = f"kill {kill + 1} ({mode})"
        if not alive:
            faults.append(f"{where}: the game had already exited")
        try:
            level, unlocked = stored_state(data)
        except (ValueError, KeyError, TypeError) as e:
            faults.append(f"{where}: a saved file does not parse: {e}")
            continue
        reached, reported_unlocks = reported(data)
        if corrupt_files(data):
            faults.append(f"{where}: files set aside as corrupt: {corrupt_files(data)}")
        if level < best_level or level < reached:
            faults.append(f"{where}: stored level {level} is behind {max(best_level, reached)}")
        if not (best_unlocked | reported_unlocks) <= unlocked:
            faults.append(f"{where}: unlocked {sorted(unlocked)}, earlier or reported {sorted(best_unlocked | reported_unlocks)}")
        best_level, best_unlocked = max(best_level, level), best_unlocked | unlocked

        # A clean start removes what the kill left and must see the same progress.
        subprocess.run(["dotnet", opts.game, "--headless", "--seconds", "0.1", "--data-dir", data],
                       stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, check=True)
        if temp_files(data):
            faults.append(f"{where}: temp files left after a clean start: {temp_files(data)}")
        if stored_state(data)[0] < best_level:
            faults.append(f"{where}: the clean start lost progress")
        # Once every round's skin is won there are no round ends left to hit: a new player starts.
        if set(range(1, FIRST_SHOP_CUBE)) <= best_unlocked:
            players += 1
            data = os.path.join(root, f"player{players}")
            best_level, best_unlocked = 1, set()

    print(f"{opts.kills} kills over {players} players; moments hit: "
          + ", ".join(f"{m} {hits[m]}/{sum(1 for k in range(opts.kills) if MODES[k % 3] == m)}" for m in MODES))
    for f in faults:
        print("FAULT", f)
    print(f"{opts.kills - len(faults)} passed, {len(faults)} failed" if faults else "crash safety: no fault")
    return 1 if faults else 0


if __name__ == "__main__":
    sys.exit(main())
