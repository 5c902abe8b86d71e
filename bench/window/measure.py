#!/usr/bin/env python3
"""Measures the game, a bare Raylib-cs window and TuxMath side by side on the display in $DISPLAY.

    measure.py GAME BARE [--window WxH] [--runs N] [--tuxmath PATH | --no-tuxmath] [--env NAME=VALUE]

Each run samples every program once, one after another, so all see the same machine: the
game's start-up, memory and idle CPU at home and its CPU in a Time level; the bare window's
start-up, memory and CPU (it clears and presents at 60 fps); TuxMath's memory and idle CPU at
its menu. Prints the median and the range over the runs, then the three ratios the window is
held to. CPU counts every thread of the process (the software rasteriser's included), from
/proc/PID/stat.
"""
import argparse, os, re, shutil, statistics, subprocess, sys, tempfile, time

TICK = os.sysconf("SC_CLK_TCK")
# (figure, ours, theirs, goal): the game's figure may be at most goal x the other's.
GOALS = [
    ("idle CPU at home vs TuxMath's menu", "game_idle", "tux_idle", 1.0),
    ("resident memory at home vs TuxMath's menu", "game_rss", "tux_rss", 1.0),
    ("CPU in a Time level vs bare at 60 fps", "game_play", "bare_cpu", 1.3),
]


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


def start(cmd, env_extra=None, cwd=None, timing=True):
    # The log goes to a file: a pipe nobody reads fills up and stops the program mid-run.
    env = dict(os.environ, **(env_extra or {}))
    if timing:
        env["NUMBRA_TIMING"] = "1"
    log = tempfile.TemporaryFile(mode="w+")
    p = subprocess.Popen(cmd, stderr=log, stdout=subprocess.DEVNULL, text=True, env=env, cwd=cwd)
    p.log = log
    return p


def finish(p, kill=False):
    if kill:
        p.terminate()
    try:
        p.wait(timeout=60)
    except subprocess.TimeoutExpired:
        p.kill()
        p.wait()
    p.log.seek(0)
    return p.log.read()


failed_starts = {}


def first_frame_ms(cmd, pattern):
    # A start that dies in the window's set-up (rare, see the README) is counted and retried.
    for _ in range(4):
        p = start(cmd)
        err = finish(p)
        m = re.search(pattern, err)
        if m:
            return float(m.group(1))
        failed_starts[cmd[0]] = failed_starts.get(cmd[0], 0) + 1
    sys.exit(f"no start-up line from {cmd[0]} (exit {p.returncode}):\n{err}")


def sample(cmd, at, until, env_extra=None, cwd=None, kill=False, timing=True):
    """CPU share between `at` and `until` seconds after start, and RSS at `at`."""
    # A start that fails (the X server resetting as the last program left it, the window's
    # set-up dying) is counted and retried.
    for _ in range(4):
        p = start(cmd, env_extra, cwd, timing)
        t0 = time.monotonic()
        time.sleep(max(0, at - (time.monotonic() - t0)))
        if p.poll() is None:
            break
        err = finish(p)
        failed_starts[cmd[0]] = failed_starts.get(cmd[0], 0) + 1
    else:
        sys.exit(f"{cmd[0]} ended early (exit {p.returncode}):\n{err}")
    c0, w0, rss = cpu_seconds(p.pid), time.monotonic(), rss_mib(p.pid)
    time.sleep(max(0, until - (time.monotonic() - t0)))
    c1, w1 = cpu_seconds(p.pid), time.monotonic()
    err = finish(p, kill)
    return (c1 - c0) / (w1 - w0), rss, err


def load():
    with open("/proc/loadavg") as f:
        return " ".join(f.read().split()[:3])


def spread(values, fmt):
    lo, mid, hi = min(values), statistics.median(values), max(values)
    return f"{fmt.format(mid)} ({fmt.format(lo)}–{fmt.format(hi)})"


def run_all(a, r, game, bare, tuxmath, tux_home, extra):
    """Samples every program once a run, into `r`; returns the last Time level's frame count line."""
    shown = None
    for _ in range(a.runs):
        r["game_start"].append(first_frame_ms(game + ["--quit-after", "1.5"], r"first game frame presented (\d+) ms"))
        r["bare_start"].append(first_frame_ms(bare + ["--quit-after", "1"], r"first frame presented (\d+) ms"))
        # Home: its entrance is over well before 8 s; so is TuxMath's title. As a player starts
        # the game: the timing probe runs code of its own (0.2-0.7 MiB of the program's pages).
        idle, rss, _ = sample(game + ["--quit-after", "19"], 8, 18, extra, timing=False)
        r["game_idle"].append(idle); r["game_rss"].append(rss)
        cpu, rss, _ = sample(bare + ["--quit-after", "19"], 8, 18)
        r["bare_cpu"].append(cpu); r["bare_rss"].append(rss)
        if tuxmath:
            idle, rss, _ = sample(tuxmath, 8, 18, {"HOME": tux_home}, cwd=tux_home, kill=True)
            r["tux_idle"].append(idle); r["tux_rss"].append(rss)
        # Play: a Time level runs from ~2.5 s to ~32.5 s after start.
        play, _, err = sample(game + ["--play", "time", "--quit-after", "14"], 4, 13, extra)
        r["game_play"].append(play)
        shown = re.search(r"presented (\d+) of (\d+) frames", err) or shown
    return shown


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("game")
    ap.add_argument("bare")
    ap.add_argument("--window", default="540x960")
    ap.add_argument("--runs", type=int, default=5)
    ap.add_argument("--tuxmath", default=shutil.which("tuxmath") or "/usr/games/tuxmath")
    ap.add_argument("--no-tuxmath", action="store_true")
    ap.add_argument("--env", action="append", default=[], help="NAME=VALUE for the game")
    a = ap.parse_args()
    extra = dict(e.split("=", 1) for e in a.env)
    tux = None if a.no_tuxmath else a.tuxmath
    if tux and not os.access(tux, os.X_OK):
        sys.exit(f"no TuxMath at {tux}: apt-get install tuxmath, or --no-tuxmath")
    data = tempfile.mkdtemp(prefix="numbra-bench-")
    # TuxMath keeps its options and an image cache under $HOME: a home of its own, kept for all
    # runs, so only the first start fills the cache (its samples start well after that).
    tux_home = tempfile.mkdtemp(prefix="numbra-bench-tuxmath-")
    game = [a.game, "--data-dir", data, "--mute", "--window", a.window]
    bare = [a.bare, "--window", a.window]
    # TuxMath has no window size option: its window is 640 x 480.
    tuxmath = [tux, "--windowed", "--nosound"] if tux else None

    r = {k: [] for k in ("game_start", "bare_start", "game_rss", "bare_rss", "tux_rss",
                         "game_idle", "bare_cpu", "tux_idle", "game_play")}
    print(f"load average before: {load()}")
    try:
        shown = run_all(a, r, game, bare, tuxmath, tux_home, extra)
    finally:
        shutil.rmtree(tux_home, ignore_errors=True)
        shutil.rmtree(data, ignore_errors=True)
    print(f"load average after:  {load()}")

    pct = lambda k: [v * 100 for v in r[k]]
    print(f"window {a.window} (TuxMath's own: 640x480), {a.runs} runs, median (range)")
    print(f"{'figure':36} {'Numbra':>22} {'bare Raylib-cs':>22} {'TuxMath':>22}")
    print(f"{'start -> first frame (ms)':36} {spread(r['game_start'], '{:.0f}'):>22} {spread(r['bare_start'], '{:.0f}'):>22}")
    tux_rss = spread(r["tux_rss"], "{:.1f}") if tuxmath else "-"
    print(f"{'resident memory (MiB)':36} {spread(r['game_rss'], '{:.1f}'):>22} {spread(r['bare_rss'], '{:.1f}'):>22} {tux_rss:>22}")
    tux_idle = spread(pct("tux_idle"), "{:.2f}") if tuxmath else "-"
    print(f"{'idle at home / menu (% of a core)':36} {spread(pct('game_idle'), '{:.2f}'):>22} {'':>22} {tux_idle:>22}")
    print(f"{'CPU at 60 fps (% of a core)':36} {'':>22} {spread(pct('bare_cpu'), '{:.1f}'):>22}")
    print(f"{'CPU in a Time level (% of a core)':36} {spread(pct('game_play'), '{:.1f}'):>22}")
    print(f"{'CPU per 1/60 s in a Time level (ms)':36} {spread([v * 1000 / 60 for v in r['game_play']], '{:.2f}'):>22} "
          f"{spread([v * 1000 / 60 for v in r['bare_cpu']], '{:.2f}'):>22}")
    print()
    print(f"{'goal':44} {'ratio (medians)':>16} {'runs':>14} {'at most':>8}")
    for name, ours, theirs, goal in GOALS:
        if not r[theirs]:
            continue
        # Each run's ratio, from samples taken within a minute of each other.
        runs = [o / max(t, 1e-9) for o, t in zip(r[ours], r[theirs])]
        mid = statistics.median(r[ours]) / max(statistics.median(r[theirs]), 1e-9)
        verdict = "met" if max(runs) <= goal else ("met in some runs" if min(runs) <= goal else "not met")
        print(f"{name:44} {mid:16.2f} {min(runs):6.2f}–{max(runs):<7.2f} {goal:8.1f}  {verdict}")
    for prog, n in failed_starts.items():
        print(f"{os.path.basename(prog)}: {n} start(s) failed and were retried")
    if shown:
        print(f"the game's last Time level presented {shown.group(1)} of {shown.group(2)} frames")


if __name__ == "__main__":
    main()
