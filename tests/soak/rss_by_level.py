#!/usr/bin/env python3
"""Plays headless autoplay in one process and prints its resident memory (VmRSS) as the given levels are won.

A level counts as won once the stored "CurrentLevel" has moved past it; the game writes it as each level is won, so the
figure is taken within a frame or two of the same moment of every level. The run goes one level past the last mark, so
that one is sampled before the process ends. Linux only (reads /proc).

usage: rss_by_level.py GAME_DLL [--at 20,50,150,300] [--seed 11]
"""
import argparse, json, os, subprocess, sys, tempfile, time


def rss_kib(pid):
    with open(f"/proc/{pid}/status") as status:
        return next(int(line.split()[1]) for line in status if line.startswith("VmRSS:"))


def stored_level(prefs):
    try:
        with open(prefs) as f:
            return json.load(f)["ints"].get("CurrentLevel", 0)
    except (OSError, ValueError, KeyError):
        return 0  # not written yet, or caught between the rename and the read


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("game")
    parser.add_argument("--at", default="20,50,150,300")
    parser.add_argument("--seed", type=int, default=11)
    args = parser.parse_args()
    marks = sorted(int(m) for m in args.at.split(","))
    with tempfile.TemporaryDirectory(prefix="korvelle-rss-") as data:
        report = os.path.join(data, "report.json")
        game = subprocess.Popen(["dotnet", args.game, "--headless", "--autoplay", "--levels", str(marks[-1] + 1),
                                 "--seed", str(args.seed), "--data-dir", data, "--report", report],
                                stderr=subprocess.DEVNULL)
        seen = {}
        prefs = os.path.join(data, "prefs.json")
        while game.poll() is None:
            level = stored_level(prefs)
            try:
                rss = rss_kib(game.pid)
            except (OSError, StopIteration):
                break
            for mark in marks:
                if level > mark and mark not in seen:
                    seen[mark] = rss
            time.sleep(0.02)
        if game.returncode != 0:
            sys.exit(f"the game exited with {game.returncode}")
        with open(report) as f:
            r = json.load(f)
        print(f"{r['levelsWon']} won, {r['levelsLost']} lost; VmRSS " +
              ", ".join(f"level {m}: {seen[m] / 1024:.1f} MiB" if m in seen else f"level {m}: not sampled" for m in marks))


if __name__ == "__main__":
    main()
