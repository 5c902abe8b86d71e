#!/usr/bin/env python3
"""Measures the game and a bare Raylib-cs window side by side on the display in $DISPLAY.

    measure.py GAME BARE [--window WxH] [--runs N]

Prints, for both: start-up to the first game frame, resident memory at home, idle CPU at
home once its animations are over, CPU per frame in play; then the ratios. CPU counts every
thread of the process (the software rasteriser's included), from /proc/PID/stat.
"""
import argparse, os, re, statistics, subprocess, sys, tempfile, time

TICK = os.sysconf("SC_CLK_TCK")


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICK  # utime + stime


def rss_mib(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1]) / 1024
    return 0.0


def start(cmd, env_extra=None):
    # The log goes to a file: a pipe nobody reads fills up and stops the game mid-run.
    env = dict(os.environ, NUMBRA_TIMING="1", **(env_extra or {}))
    log = tempfile.TemporaryFile(mode="w+")
    p = subprocess.Popen(cmd, stderr=log, stdout=subprocess.DEVNULL, text=True, env=env)
    p.log = log
    return p


def finish(p):
    p.wait(timeout=60)
    p.log.seek(0)
    return p.log.read()


failed_starts = {}


def first_frame_ms(cmd, pattern):
    # A start that dies in the window's set-up (rare, see the report) is counted and retried.
    for _ in range(4):
        p = start(cmd)
        err = finish(p)
        m = re.search(pattern, err)
        if m:
            return float(m.group(1))
        failed_starts[cmd[0]] = failed_starts.get(cmd[0], 0) + 1
    sys.exit(f"no start-up line from {cmd[0]} (exit {p.returncode}):\n{err}")


def sample(cmd, at, until, env_extra=None):
    """CPU share between `at` and `until` seconds after start, and RSS at `at`."""
    p = start(cmd, env_extra)
    t0 = time.monotonic()
    time.sleep(max(0, at - (time.monotonic() - t0)))
    c0, w0, rss = cpu_seconds(p.pid), time.monotonic(), rss_mib(p.pid)
    time.sleep(max(0, until - (time.monotonic() - t0)))
    c1, w1 = cpu_seconds(p.pid), time.monotonic()
    err = finish(p)
    return (c1 - c0) / (w1 - w0), rss, err


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("game")
    ap.add_argument("bare")
    ap.add_argument("--window", default="540x960")
    ap.add_argument("--runs", type=int, default=5)
    ap.add_argument("--env", action="append", default=[], help="NAME=VALUE for the game")
    a = ap.parse_args()
    extra = dict(e.split("=", 1) for e in a.env)
    data = tempfile.mkdtemp(prefix="numbra-bench-")
    game = [a.game, "--data-dir", data, "--mute", "--window", a.window]
    bare = [a.bare, "--window", a.window]

    # Start-up, alternating so both see the same machine.
    gs, bs = [], []
    for _ in range(a.runs):
        gs.append(first_frame_ms(game + ["--quit-after", "1.5"], r"first game frame presented (\d+) ms"))
        bs.append(first_frame_ms(bare + ["--quit-after", "1"], r"first frame presented (\d+) ms"))
    g_start, b_start = statistics.median(gs), statistics.median(bs)

    # Home: its entrance is over well before 8 s.
    g_idle, g_rss, g_err = sample(game + ["--quit-after", "19"], 8, 18, extra)
    b_idle, b_rss, _ = sample(bare + ["--quit-after", "19"], 8, 18)
    # Play: a Time level runs from ~2.5 s to ~32.5 s after start.
    g_play, _, _ = sample(game + ["--play", "time", "--quit-after", "14"], 4, 13, extra)

    shown = re.search(r"presented (\d+) of (\d+) frames", g_err)
    print(f"window {a.window}, {a.runs} start-ups each, median")
    print(f"{'figure':34} {'Numbra':>12} {'bare Raylib-cs':>15} {'ratio':>8}")
    print(f"{'start -> first game frame (ms)':34} {g_start:12.0f} {b_start:15.0f} {g_start / b_start:8.2f}")
    print(f"{'resident memory at home (MiB)':34} {g_rss:12.1f} {b_rss:15.1f} {g_rss / b_rss:8.2f}   (+{g_rss - b_rss:.1f} MiB)")
    print(f"{'idle CPU at home (% of a core)':34} {g_idle * 100:12.1f} {b_idle * 100:15.1f} {g_idle / max(b_idle, 1e-6):8.2f}")
    print(f"{'CPU per 1/60 s in play (ms)':34} {g_play * 1000 / 60:12.2f} {b_idle * 1000 / 60:15.2f} {g_play / max(b_idle, 1e-6):8.2f}")
    print(f"{'CPU in play (% of a core)':34} {g_play * 100:12.1f}")
    for prog, n in failed_starts.items():
        print(f"{os.path.basename(prog)}: {n} start(s) failed and were retried")
    if shown:
        print(f"home run presented {shown.group(1)} of {shown.group(2)} frames")


if __name__ == "__main__":
    main()
