#!/usr/bin/env python3
"""Measures the game's window against the minimal Raylib-cs program in bench/RaylibBaseline, side by side in
one run, and prints each figure with its ratio. Needs a display (DISPLAY, e.g. under Xvfb at 1280x720).

    python3 bench/window-ratio.py [frame] [cpu] [start] [memory] [--rounds N] [--seconds S] [--game PATH]
                                  [--quality Q]

frame   frames per second uncapped, levels 1 and 10, against the baseline drawing a comparable scene
cpu     CPU time per second at the game's frame cap, level 1, against the baseline capped at the frame rate
        the game showed in the same round (from 3 s after the start, so that loading does not count; S should
        be 6 or more). The cap follows the preset: 30 on low, 50 on medium, 60 on high (--quality 4).
start   wall time of a window start (the game: one frame of its start-up screen) against a bare window
memory  peak resident memory of a window run of level 10 against the baseline's, and where the last round's
        peak sat, mapping by mapping (libraries, [heap] for malloc, [anon] for the managed heap and thread
        arenas, memfd:doublemapper for compiled code)

--quality stores the graphics preset Q ("QualityNew": 0 low, 2 medium, 4 high) before the game runs; without
it the game starts as a fresh install does, on low.

The game runs from the natively compiled build ./play uses (--game names another telvoran executable, say the
ordinary build in src/Telvoran.Desktop/bin/Release/net10.0, to compare); rounds alternate game and baseline so that a busy
machine slows both alike. Each line gives the median of the rounds and their spread (min..max).
"""
import os
import re
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
FPS = re.compile(r"([0-9.]+) FPS shown")
MAPPING = re.compile(r"^[0-9a-f]+-[0-9a-f]+ ")


def build():
    game_dir = subprocess.run(["bash", os.path.join(ROOT, ".ci", "build-play")], check=True,
                              stdout=subprocess.PIPE, text=True).stdout.strip()
    subprocess.run(["dotnet", "build", os.path.join(ROOT, "bench", "RaylibBaseline"), "-c", "Release", "-v", "quiet",
                    "-nologo"], check=True, stdout=subprocess.DEVNULL)
    baseline = os.path.join(ROOT, "bench", "RaylibBaseline", "bin", "Release", "net10.0", "raylib-baseline")
    return os.path.join(game_dir, "telvoran"), baseline


def cpu_of(pid):
    """CPU seconds a running process has used so far, its threads included."""
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / os.sysconf("SC_CLK_TCK")


def mappings(pid):
    """Resident MiB of a running process by mapping: a file's name, or [heap], [anon], memfd:... and so on."""
    found, name = {}, None
    with open(f"/proc/{pid}/smaps") as f:
        for line in f:
            parts = line.split()
            if MAPPING.match(line):
                name = parts[5] if len(parts) > 5 else "[anon]"
                name = os.path.basename(name) if name.startswith("/") else name
            elif parts[0] == "Rss:":
                found[name] = found.get(name, 0) + int(parts[1]) / 1024.0
    return found


def resident(pid):
    with open(f"/proc/{pid}/status") as f:
        return int(re.search(r"VmRSS:\s+(\d+)", f.read()).group(1))


def run(command, settle=None, breakdown=None):
    """Runs a command to its end; returns (stdout, wall seconds, CPU seconds, peak RSS in MiB). With settle,
    the CPU figure is CPU seconds per second of wall time from that many seconds after the start to the end,
    so loading does not count. With breakdown (a dict), the mappings at the highest RSS seen are put in it."""
    with tempfile.TemporaryFile(mode="w+") as log:
        start = time.perf_counter()
        p = subprocess.Popen(command, stdout=log, stderr=subprocess.STDOUT, text=True)
        sample = None
        highest = 0
        # Reaped here, not through Popen, so the child's resource use is ours to read.
        while True:
            pid, status, usage = os.wait4(p.pid, 0 if settle is None and breakdown is None else os.WNOHANG)
            if pid == p.pid:
                break
            if settle is not None and sample is None and time.perf_counter() - start >= settle:
                sample = (time.perf_counter(), cpu_of(p.pid))
            if breakdown is not None:
                try:
                    now = resident(p.pid)
                    if now > highest + 256:  # a new high by a quarter MiB: worth reading the whole map again
                        highest = now
                        breakdown.clear()
                        breakdown.update(mappings(p.pid))
                except (OSError, AttributeError):
                    pass  # ended between the wait and the read
            time.sleep(0.02)
        p.returncode = os.waitstatus_to_exitcode(status)
        end = time.perf_counter()
        log.seek(0)
        out = log.read()
    if p.returncode != 0:
        sys.exit("failed (" + str(status) + "): " + " ".join(command) + "\n" + out[-2000:])
    cpu = usage.ru_utime + usage.ru_stime
    if sample is not None:
        cpu = (cpu - sample[1]) / (end - sample[0])
    return out, end - start, cpu, usage.ru_maxrss / 1024.0


def fps(out):
    found = FPS.findall(out)
    if not found:
        sys.exit("no 'FPS shown' line in:\n" + out[-2000:])
    return float(found[-1])


def report(name, unit, game, base):
    ratios = [g / b for g, b in zip(game, base)]
    f = ".2f" if max(game + base) < 10 else ".1f"
    print(f"{name}: game {statistics.median(game):{f}} {unit} ({min(game):{f}}..{max(game):{f}}), "
          f"baseline {statistics.median(base):{f}} {unit} ({min(base):{f}}..{max(base):{f}}), "
          f"ratio {statistics.median(ratios):.2f} ({min(ratios):.2f}..{max(ratios):.2f})", flush=True)


def main(argv):
    rounds, seconds, wanted, other_game, quality = 3, 6.0, [], None, None
    i = 0
    while i < len(argv):
        if argv[i] == "--rounds":
            rounds, i = int(argv[i + 1]), i + 2
        elif argv[i] == "--game":
            other_game, i = os.path.abspath(argv[i + 1]), i + 2
        elif argv[i] == "--quality":
            quality, i = int(argv[i + 1]), i + 2
        elif argv[i] == "--seconds":
            seconds, i = float(argv[i + 1]), i + 2
        else:
            wanted.append(argv[i])
            i += 1
    wanted = wanted or ["frame", "cpu", "start", "memory"]
    if not os.environ.get("DISPLAY"):
        sys.exit("window-ratio: set DISPLAY (for example Xvfb :24 -screen 0 1280x720x24 & DISPLAY=:24)")
    game, baseline = build()
    game = other_game or game
    data = tempfile.mkdtemp(prefix="telvoran-bench-")
    if quality is not None:
        with open(os.path.join(data, "prefs.json"), "w") as f:
            f.write('{"version":1,"values":{"QualityNew":{"int":%d}}}' % quality)
    s = f"{seconds:g}"

    def level(n, *extra):
        return [game, "--data-dir", data, "--level", str(n), "--standalone", "--seconds", s, *extra]

    preset = "" if quality is None else f", stored preset {quality}"
    print(f"window-ratio: {rounds} rounds of {s} s, game {game}{preset}", flush=True)
    for what in wanted:
        if what == "frame":
            for n in (0, 9):
                g, b = [], []
                for _ in range(rounds):
                    g.append(fps(run(level(n, "--no-frame-cap"))[0]))
                    b.append(fps(run([baseline, "frame", s])[0]))
                report(f"window frame, level {n + 1}, uncapped", "FPS", g, b)
        elif what == "cpu":
            # Steady play: from 5 s, once the level's fade-in cover has gone (about 4 s after the start),
            # so that the start-up's one-off work does not stand in for what a frame of driving costs.
            g, b, rates = [], [], []
            cpu_s = f"{max(seconds, 12.0):g}"
            for _ in range(rounds):
                out, _, cpu, _ = run([*level(0)[:-1], cpu_s], settle=5)
                # Both at the same frame rate, so that the ratio compares the work of a frame.
                rates.append(round(fps(out)))
                g.append(cpu)
                b.append(run([baseline, "capped", cpu_s, str(rates[-1])], settle=5)[2])
            report(f"CPU at the game's frame cap ({statistics.median(rates):g} FPS), level 1, from 5 s to {cpu_s} s",
                   "CPU s per s", g, b)
        elif what == "start":
            g, b = [], []
            for _ in range(max(rounds, 5)):
                g.append(run([game, "--data-dir", data, "--frames", "1"])[1] * 1000)
                b.append(run([baseline, "start"])[1] * 1000)
            report("window start", "ms", g, b)
        elif what == "memory":
            g, b, gmap, bmap = [], [], {}, {}
            for _ in range(rounds):
                g.append(run(level(9), breakdown=gmap)[3])
                b.append(run([baseline, "frame", s], breakdown=bmap)[3])
            report("peak RSS, window run of level 10", "MiB", g, b)
            # Where the last round's peak sat, largest first, beside the baseline's.
            names = sorted(set(gmap) | set(bmap), key=lambda n: -max(gmap.get(n, 0), bmap.get(n, 0)))
            print("  at the peak (last round), MiB: game / baseline")
            for n in names[:24]:
                print(f"    {gmap.get(n, 0):6.1f} / {bmap.get(n, 0):6.1f}  {n}")
            rest = names[24:]
            print(f"    {sum(gmap.get(n, 0) for n in rest):6.1f} / {sum(bmap.get(n, 0) for n in rest):6.1f}  "
                  f"the other {len(rest)} mappings", flush=True)
        else:
            sys.exit("window-ratio: unknown measure " + what + " (frame, cpu, start, memory)")


if __name__ == "__main__":
    main(sys.argv[1:])
