#!/usr/bin/env python3
"""Plays random input in the real game window under Xvfb and samples its resident size.

Starts a private Xvfb display, opens the Release build of the window on a fresh data folder, and for
the given time drives it with xdotool: mostly drags from the tray's three slots onto random board
points, some taps anywhere (which also work the end screen, the menu and the dialogs), and short
keyboard-play sequences (a slot digit, a few arrows, Enter or R). Esc and Ctrl+Q are never sent and
taps keep off the menu's quit button, so the window is not quit on purpose; if it exits anyway the
run says so and starts it again (the curve then restarts, and the restart is listed).

Every --interval seconds it writes one line: elapsed seconds, VmRSS and VmHWM in MB, and the
window's process id. Build first:  dotnet build -c Release src/Tessera.Desktop

    python3 bench/memory/random_play.py --minutes 30 --out /tmp/rss.csv
"""
import argparse
import os
import random
import shutil
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
BINARY = os.path.join(ROOT, "src", "Tessera.Desktop", "bin", "Release", "net10.0", "Tessera.Desktop")

# The default 540 x 960 window: the board, the tray's slots, and the menu's quit button to keep off.
W, H = 540, 960
BOARD = (70, 225, 470, 625)
TRAY_Y = 780
SLOTS = (110, 270, 430)
QUIT_BUTTON = (420, 790, 520, 880)
LIFT = 110


def status(pid):
    """VmRSS and VmHWM of the process in MB, or None once it is gone."""
    try:
        with open(f"/proc/{pid}/status") as f:
            fields = dict(line.split(":", 1) for line in f if ":" in line)
        return int(fields["VmRSS"].split()[0]) / 1024, int(fields["VmHWM"].split()[0]) / 1024
    except (OSError, KeyError, ValueError):
        return None


def xdo(env, *args):
    subprocess.run(["xdotool", *map(str, args)], env=env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, timeout=10)


def press(env, x, y):
    """A click the game sees: it reads the button once a frame, so down and up are frames apart."""
    xdo(env, "mousemove", x, y)
    xdo(env, "mousedown", 1)
    time.sleep(0.05)
    xdo(env, "mouseup", 1)


def drag(env, rng, x0, y0, x1, y1):
    xdo(env, "mousemove", x0, y0)
    xdo(env, "mousedown", 1)
    time.sleep(0.05)
    steps = rng.randint(4, 10)
    for i in range(1, steps + 1):
        xdo(env, "mousemove", int(x0 + (x1 - x0) * i / steps), int(y0 + (y1 - y0) * i / steps))
        time.sleep(0.016)
    time.sleep(0.05)
    xdo(env, "mouseup", 1)


def tap(env, rng):
    while True:
        x, y = rng.randint(5, W - 5), rng.randint(5, H - 5)
        qx0, qy0, qx1, qy1 = QUIT_BUTTON
        if not (qx0 <= x <= qx1 and qy0 <= y <= qy1):
            break
    press(env, x, y)


def keys(env, rng):
    seq = [rng.choice("123")]
    seq += [rng.choice(["Left", "Right", "Up", "Down"]) for _ in range(rng.randint(0, 5))]
    seq.append(rng.choice(["Return", "Return", "space", "r"]))
    for k in seq:
        xdo(env, "key", k)
        time.sleep(0.03)


SKIP_TUTORIAL = (467, 165)


def start_window(env, data, log):
    """Opens the window; a first start opens the tutorial, whose skip button is pressed."""
    window = subprocess.Popen([BINARY, "--data-dir", data, "--mute", "--window", f"{W}x{H}"], env=env,
                              stdout=log, stderr=subprocess.STDOUT, cwd=ROOT)
    time.sleep(4)
    # The window manager-less display places the window anywhere: put it at the screen's corner, so
    # the coordinates here are the window's.
    found = subprocess.run(["xdotool", "search", "--pid", str(window.pid), "--name", "Tessera"], env=env,
                           capture_output=True, text=True, timeout=10).stdout.split()
    if found:
        xdo(env, "windowmove", found[0], 0, 0)
        time.sleep(0.3)
    press(env, *SKIP_TUTORIAL)
    return window


def main():
    p = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    p.add_argument("--minutes", type=float, default=30)
    p.add_argument("--interval", type=float, default=30)
    p.add_argument("--seed", type=int, default=1)
    p.add_argument("--display", type=int, default=97)
    p.add_argument("--out", default="-")
    p.add_argument("--idle", action="store_true", help="send no input (the idle baseline)")
    p.add_argument("--keep", action="store_true", help="keep the data folder (its analytics.jsonl lists the games played)")
    a = p.parse_args()
    if not os.path.exists(BINARY):
        sys.exit(f"{BINARY} is missing: dotnet build -c Release src/Tessera.Desktop")
    rng = random.Random(a.seed)
    out = sys.stdout if a.out == "-" else open(a.out, "w", buffering=1)
    data = tempfile.mkdtemp(prefix="tessera-mem-")
    log = open(os.path.join(data, "window.log"), "w")
    xvfb = subprocess.Popen(["Xvfb", f":{a.display}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                            stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    env = dict(os.environ, DISPLAY=f":{a.display}")
    time.sleep(1.5)
    window = start_window(env, data, log)
    restarts = []
    print("seconds,rss_mb,hwm_mb,pid", file=out)
    start = time.monotonic()
    next_sample = start
    end = start + a.minutes * 60
    try:
        while True:
            now = time.monotonic()
            if now >= next_sample:
                s = status(window.pid)
                if s:
                    print(f"{now - start:.0f},{s[0]:.1f},{s[1]:.1f},{window.pid}", file=out)
                next_sample += a.interval
            if now >= end:
                break
            if window.poll() is not None:
                restarts.append(round(now - start))
                print(f"# window exited ({window.returncode}) at {now - start:.0f} s; started again", file=out)
                window = start_window(env, data, log)
                continue
            if a.idle:
                time.sleep(0.5)
                continue
            r = rng.random()
            if r < 0.6:
                x = rng.choice(SLOTS) + rng.randint(-30, 30)
                # A lifted piece is held above the pointer: aim below the board's top to land on it.
                drag(env, rng, x, TRAY_Y + rng.randint(-20, 20), rng.randint(BOARD[0], BOARD[2]), rng.randint(BOARD[1] + LIFT, BOARD[3] + LIFT))
            elif r < 0.75:
                tap(env, rng)
            else:
                keys(env, rng)
            time.sleep(rng.uniform(0.05, 0.4))
    finally:
        window.terminate()
        try:
            window.wait(10)
        except subprocess.TimeoutExpired:
            window.kill()
        xvfb.terminate()
        print(f"# restarts: {restarts}", file=out)
        if a.keep:
            print(f"# data folder: {data}", file=out)
        else:
            shutil.rmtree(data, ignore_errors=True)


if __name__ == "__main__":
    main()
