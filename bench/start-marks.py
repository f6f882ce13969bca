#!/usr/bin/env python3
"""Where a window start goes: runs the game's `--frames 1` start N times with its timing marks switched on
(TELVORAN_START_MARKS) and prints, for each mark, the median time since launch and its spread, in the order
the marks come, with the thread that set it. The last line is the process's end as seen from here. Needs a
display (DISPLAY, e.g. under Xvfb at 1280x720).

    python3 bench/start-marks.py [--rounds N] [--game PATH] [extra game options...]

The game runs from the natively compiled build ./play uses unless --game names another telvoran executable.
"""
import os
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))


def main(argv):
    rounds, game, extra = 9, None, []
    i = 0
    while i < len(argv):
        if argv[i] == "--rounds":
            rounds, i = int(argv[i + 1]), i + 2
        elif argv[i] == "--game":
            game, i = os.path.abspath(argv[i + 1]), i + 2
        else:
            extra.append(argv[i])
            i += 1
    if not os.environ.get("DISPLAY") and "--headless" not in extra:
        sys.exit("start-marks: set DISPLAY (for example Xvfb :24 -screen 0 1280x720x24 & DISPLAY=:24)")
    if game is None:
        folder = subprocess.run(["bash", os.path.join(ROOT, ".ci", "build-play")], check=True,
                                stdout=subprocess.PIPE, text=True).stdout.strip()
        game = os.path.join(folder, "telvoran")
    data = tempfile.mkdtemp(prefix="telvoran-marks-")
    marks, order, threads, jit = {}, [], {}, {}
    for _ in range(rounds):
        env = dict(os.environ)
        launch = time.monotonic_ns()
        env["TELVORAN_START_MARKS"] = str(launch)
        p = subprocess.run([game, "--data-dir", data, "--frames", "1", *extra], env=env, stdout=subprocess.DEVNULL,
                           stderr=subprocess.PIPE, text=True)
        end = (time.monotonic_ns() - launch) / 1e6
        if p.returncode != 0:
            sys.exit("failed (" + str(p.returncode) + "):\n" + p.stderr[-2000:])
        seen = {}
        for line in p.stderr.splitlines():
            parts = line.split()
            if len(parts) != 6 or parts[0] != "start-mark":
                continue
            name = parts[1]
            seen[name] = seen.get(name, 0) + 1
            key = name if seen[name] == 1 else f"{name}#{seen[name]}"
            if key not in marks:
                marks[key] = []
                order.append(key)
            marks[key].append(float(parts[2]))
            threads[key] = parts[3]
            jit.setdefault(key, []).append((int(parts[4]), float(parts[5])))
        marks.setdefault("process-end", []).append(end)
    order.sort(key=lambda k: statistics.median(marks[k]))
    if "process-end" not in order:
        order.append("process-end")
    print(f"start-marks: {rounds} rounds, game {game}; ms since launch: median (min..max) [thread], "
          "then the methods that thread JIT-compiled so far and the ms that took (medians)")
    for key in order:
        v = marks[key]
        print(f"{key:40s} {statistics.median(v):7.1f} ({min(v):6.1f}..{max(v):6.1f}) [{threads.get(key, '-')}]"
              + (f"  jit {statistics.median(j[0] for j in jit[key]):4.0f} {statistics.median(j[1] for j in jit[key]):5.1f} ms"
                 if key in jit else "")
              + ("" if len(v) == rounds else f"  in {len(v)} of {rounds} rounds"))


if __name__ == "__main__":
    main(sys.argv[1:])
