#!/usr/bin/env python3
"""Paired cost measurement of the desktop game against a bare Raylib-cs program drawing the game's own frame.

The game dumps its still main menu and its still game screen (--dump-frame); tools/frame-replay draws each dumped
frame every frame at 60 fps, the plain raylib way. The two run alternately on one virtual X display, several runs
each, and the medians and their ratios are printed as a table:

  first frame        game (--measure-startup) against a bare window (replay --empty)
  CPU still menu     percent of one core over a stretch of the still main menu
  CPU still level    the same on the game screen of level 1
  drawn frame        CPU with every frame drawn (window:redraw = always) against the replay (both at 60 fps)
  minimised          the game's CPU while its window is minimised (needs a window manager: twm, from apt)
  unfocused          the game's CPU while another window has the focus
  peak memory        the largest resident size (VmHWM) in the still-menu runs
  gen0 a minute      the game's gen0 collections after its first tappable screen, per minute of still menu

usage: python3 tools/measure_frame_cost.py [--runs 3] [--window 8] [--starts 3]
Needs the .NET SDK, Xvfb and xdotool (./test.sh installs the last two); installs twm through apt when it is missing.
"""
import argparse, json, os, re, shutil, signal, statistics, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/Tolvane.Desktop/bin/Release/net10.0/Tolvane.Desktop.dll")
BARE = os.path.join(ROOT, "tools/frame-replay/bin/Release/net10.0/FrameReplay.dll")
CONSENT = '{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" } }'
TICK = os.sysconf("SC_CLK_TCK")


def sh(*cmd, **kw):
    return subprocess.run(cmd, check=True, **kw)


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICK  # utime + stime of every thread


def peak_mib(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmHWM:"):
                return int(line.split()[1]) / 1024
    return float("nan")


class Display:
    def __init__(self):
        self.num = next(n for n in range(90, 200) if not os.path.exists(f"/tmp/.X11-unix/X{n}") and not os.path.exists(f"/tmp/.X{n}-lock"))
        self.env = dict(os.environ, DISPLAY=f":{self.num}")
        self.xvfb = subprocess.Popen(["Xvfb", f":{self.num}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                                     stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        for _ in range(100):
            if os.path.exists(f"/tmp/.X11-unix/X{self.num}"):
                break
            time.sleep(0.05)
        self.wm = None
        if not shutil.which("twm") and os.geteuid() == 0:
            subprocess.run(["apt-get", "install", "-y", "-qq", "twm"], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        if shutil.which("twm"):
            # windows placed at once (twm's default asks for a click, and the window library waits for the window to show)
            rc = os.path.join(tempfile.gettempdir(), f"tolvane-twmrc-{self.num}")
            with open(rc, "w") as f:
                f.write("RandomPlacement\nUsePPosition \"on\"\nNoTitle\n")
            self.wm = subprocess.Popen(["twm", "-f", rc], env=self.env, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(0.5)

    def close(self):
        for p in (self.wm, self.xvfb):
            if p:
                p.terminate()
                p.wait()


def run_process(display, cmd, total, marks, env=None, actions=None):
    """Runs a program for `total` seconds; samples CPU seconds at each mark (seconds after start); returns
    (stdout, {mark: cpu}, peak MiB sampled at the last mark). `actions` maps a time to a callable(pid)."""
    e = dict(display.env, **(env or {}))
    p = subprocess.Popen(cmd, env=e, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    start = time.monotonic()
    samples, peak = {}, float("nan")
    events = sorted([(m, "mark") for m in marks] + [(t, a) for t, a in (actions or {}).items()], key=lambda x: x[0])
    for at, what in events:
        delay = start + at - time.monotonic()
        if delay > 0:
            time.sleep(delay)
        if p.poll() is not None:
            break
        if what == "mark":
            samples[at] = cpu_seconds(p.pid)
            peak = peak_mib(p.pid)
        else:
            what(p.pid, display)
    try:
        out, _ = p.communicate(timeout=total + 30)
    except subprocess.TimeoutExpired:
        p.kill()
        out, _ = p.communicate()
        print(f"measure: {cmd[1]} did not end in time; killed", file=sys.stderr)
    return out, samples, peak


def window_of(pid, display):
    r = subprocess.run(["xdotool", "search", "--onlyvisible", "--pid", str(pid), "--name", "Tolvane"],
                       env=display.env, capture_output=True, text=True)
    ids = r.stdout.split()
    return ids[-1] if ids else None


def minimise(pid, display):
    w = window_of(pid, display)
    if w:
        subprocess.run(["xdotool", "windowminimize", "--sync", w], env=display.env, timeout=5)


def unfocus(pid, display):
    # the focus goes to a small window of the replay, which sits idle at the corner
    root = subprocess.run(["xdotool", "search", "--onlyvisible", "--name", "FrameReplay"], env=display.env, capture_output=True, text=True).stdout.split()
    if root:
        subprocess.run(["xdotool", "windowfocus", "--sync", root[-1]], env=display.env, timeout=5)


def percent(samples, a, b):
    if a not in samples or b not in samples:
        return float("nan")
    return 100 * (samples[b] - samples[a]) / (b - a)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=3)
    ap.add_argument("--window", type=float, default=8.0, help="seconds of each CPU measurement")
    ap.add_argument("--starts", type=int, default=3, help="starts of each program per run for the first-frame figures")
    args = ap.parse_args()
    W = args.window

    sh("dotnet", "build", os.path.join(ROOT, "src/Tolvane.Desktop"), "-c", "Release", "-nologo", "-v", "q")
    sh("dotnet", "build", os.path.join(ROOT, "tools/frame-replay"), "-c", "Release", "-nologo", "-v", "q")
    work = tempfile.mkdtemp(prefix="tolvane-measure-")
    display = Display()

    def data_dir():
        d = tempfile.mkdtemp(dir=work)
        with open(os.path.join(d, "prefs.json"), "w") as f:
            f.write(CONSENT)
        return d

    level_script = os.path.join(work, "level.txt")
    with open(level_script, "w") as f:
        f.write("wait 4\ntap btnClassic\n")
    game = ["dotnet", GAME]
    bare = ["dotnet", BARE]
    try:
        # the frames the bare program replays
        menu_dump, level_dump = os.path.join(work, "menu"), os.path.join(work, "level")
        run_process(display, game + ["--data-dir", data_dir(), "--seconds", "7", "--dump-frame", menu_dump], 7, [])
        run_process(display, game + ["--data-dir", data_dir(), "--seconds", "11", "--script", level_script, "--dump-frame", level_dump], 11, [])
        counts = {n: len(json.load(open(os.path.join(d, "frame.json")))["commands"]) for n, d in (("menu", menu_dump), ("level", level_dump))}

        rows = {k: ([], []) for k in ("first frame ms", "first tappable screen ms", "CPU still menu %", "CPU still level %",
                                      "CPU drawn frames %", "minimised %", "unfocused %", "peak memory MiB", "gen0 a minute")}

        def add(key, g=None, b=None):
            if g is not None: rows[key][0].append(g)
            if b is not None: rows[key][1].append(b)

        for run in range(args.runs):
            print(f"run {run + 1} of {args.runs}", file=sys.stderr)
            # first frame: the game, then a bare window, several times over (a start varies more than a stretch of frames)
            for _ in range(args.starts):
                out, _, _ = run_process(display, game + ["--data-dir", data_dir(), "--seconds", "4", "--measure-startup"], 4, [])
                ms = [float(x) for x in re.findall(r"startup: (\d+) ms", out)]
                add("first frame ms", g=ms[0] if ms else None)
                add("first tappable screen ms", g=ms[1] if len(ms) > 1 else None)
                out, _, _ = run_process(display, bare + ["--empty", "--seconds", "1"], 1, [])
                m = re.search(r"startup: (\d+) ms", out)
                add("first frame ms", b=float(m.group(1)) if m else None)

            # still menu (and memory, and gen0 after the first tappable screen)
            warm = 6
            out, s, peak = run_process(display, game + ["--data-dir", data_dir(), "--seconds", str(warm + W + 1), "--measure-startup"],
                                       warm + W + 1, [warm, warm + W])
            add("CPU still menu %", g=percent(s, warm, warm + W))
            add("peak memory MiB", g=peak)
            gen0 = re.search(r"gen0 collections (\d+)", out)
            at_tap = re.search(r"first screen that takes a tap .*gen0 (\d+)", out)
            if gen0 and at_tap:
                add("gen0 a minute", g=(int(gen0.group(1)) - int(at_tap.group(1))) * 60 / (warm + W + 1 - 3))
            out, s, peak = run_process(display, bare + [menu_dump, "--seconds", str(2 + W + 1)], 2 + W + 1, [2, 2 + W])
            add("CPU still menu %", b=percent(s, 2, 2 + W))
            add("peak memory MiB", b=peak)

            # still game screen
            warm = 10
            _, s, _ = run_process(display, game + ["--data-dir", data_dir(), "--seconds", str(warm + W + 1), "--script", level_script],
                                  warm + W + 1, [warm, warm + W])
            add("CPU still level %", g=percent(s, warm, warm + W))
            _, s, _ = run_process(display, bare + [level_dump, "--seconds", str(2 + W + 1)], 2 + W + 1, [2, 2 + W])
            add("CPU still level %", b=percent(s, 2, 2 + W))

            # every frame drawn: the cost of a drawn frame against the replay's (both at 60 frames a second)
            warm = 6
            _, s, _ = run_process(display, game + ["--data-dir", data_dir(), "--seconds", str(warm + W + 1)],
                                  warm + W + 1, [warm, warm + W], env={"TOLVANE_WINDOW__REDRAW": "always"})
            add("CPU drawn frames %", g=percent(s, warm, warm + W))
            add("CPU drawn frames %", b=rows["CPU still menu %"][1][-1])

            # minimised, then unfocused (the replay's window takes the focus)
            if display.wm:
                _, s, _ = run_process(display, game + ["--data-dir", data_dir(), "--seconds", str(8 + W)], 8 + W,
                                      [7, 7 + W], actions={5: minimise})
                add("minimised %", g=percent(s, 7, 7 + W))
            helper = subprocess.Popen(bare + ["--empty", "--seconds", str(10 + W)], env=display.env,
                                      stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(1)
            _, s, _ = run_process(display, game + ["--data-dir", data_dir(), "--seconds", str(8 + W)], 8 + W,
                                  [7, 7 + W], actions={5: unfocus})
            add("unfocused %", g=percent(s, 7, 7 + W))
            helper.wait()

        def med(v):
            v = [x for x in v if x == x]
            return statistics.median(v) if v else float("nan")

        print(f"\nframes replayed: menu {counts['menu']} commands, level {counts['level']} commands; {args.runs} runs "
              f"({args.runs * args.starts} starts of each program for the first frame), medians\n")
        print("| figure | game | bare | game / bare |")
        print("|---|---:|---:|---:|")
        for key, (g, b) in rows.items():
            mg, mb = med(g), med(b)
            ratio = f"{mg / mb:.2f}" if b and mb == mb and mb > 0 else ""
            fmt = lambda x: "" if x != x else (f"{x:.0f}" if abs(x) >= 100 else f"{x:.1f}")
            print(f"| {key} | {fmt(mg)} | {fmt(mb)} | {ratio} |")
    finally:
        display.close()
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
