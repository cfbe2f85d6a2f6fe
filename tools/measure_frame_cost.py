#!/usr/bin/env python3
"""Paired cost measurement of the desktop game against a bare Raylib-cs program (an empty window) and against the
replay of the game's own frame (tools/frame-replay draws a frame the game dumped with --dump-frame every frame at
60 fps, the plain raylib way). The programs run alternately on one virtual X display, pinned to the same cores
(taskset), several runs each; the medians and their ratios are printed as one table:

  first frame          game (--measure-startup) against a bare window; also the 90th percentile of the pairs' ratios
  CPU still menu       percent of one core over a stretch of the still main menu (against the menu's replay)
  CPU still level      the same on the game screen of level 1
  drawn frame          CPU with every frame drawn (window:redraw = always) against the replay (both at 60 fps)
  minimised            the game's CPU while its window is minimised (needs a window manager: twm, from apt)
  unfocused            the game's CPU while another window has the focus
  peak memory          the largest resident size (VmHWM) on the still menu (against the bare window and the replay)
  visited windows      the resident size back on the menu after the coin shop, a level, its result and the
                       customise shop, and how far it is above the first menu's
  menu: assemblies, JIT code, C heap   from the closing memory line of the game and of the menu's replay
  gen0 a minute        the game's gen0 collections after its first tappable screen, per minute of still menu
  garbage a frame      bytes allocated on the window thread a drawn frame (menu, play, match; the mean, with the one-off
                       work of a tap or a new screen, and the median) and a frame not drawn (from the game's --frame-log)
  frame times          p99 and the longest frame (start to start) after the first second of typing the letters of
                       level 1, of its result screen, and of a match against the computer (against the bare window's
                       and the result screen's replay)

usage: python3 tools/measure_frame_cost.py [--runs 3] [--window 8] [--starts 4] [--cores 2-5]
Needs the .NET SDK, Xvfb and xdotool (./test.sh installs the last two); installs twm through apt when it is missing.
"""
import argparse, json, os, re, shutil, signal, statistics, subprocess, sys, tempfile, time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
GAME = os.path.join(ROOT, "src/Tolvane.Desktop/bin/Release/net10.0/Tolvane.Desktop.dll")
BARE = os.path.join(ROOT, "tools/frame-replay/bin/Release/net10.0/FrameReplay.dll")
CONSENT = '{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" } }'
TICK = os.sysconf("SC_CLK_TCK")
PIN = None  # the cores every measured program runs on (taskset -c)


def sh(*cmd, **kw):
    return subprocess.run(cmd, check=True, **kw)


def core_count(cores):
    n = 0
    for part in cores.split(","):
        a, _, b = part.partition("-")
        n += int(b) - int(a) + 1 if b else 1
    return n


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICK  # utime + stime of every thread


def peak_mib(pid, field="VmHWM"):
    try:
        with open(f"/proc/{pid}/status") as f:
            for line in f:
                if line.startswith(field + ":"):
                    return int(line.split()[1]) / 1024
    except OSError:
        pass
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
    if PIN:
        cmd = ["taskset", "-c", PIN] + list(cmd)
        # the software renderer starts a thread a core of the machine unless told: one a pinned core, for every program
        e.setdefault("LP_NUM_THREADS", str(core_count(PIN)))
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
            samples[("rss", at)] = peak_mib(p.pid, "VmRSS")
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


def frame_log(path):
    """The game's --frame-log lines as dicts of floats (the screen left out)."""
    rows = []
    try:
        with open(path) as f:
            head = f.readline().rstrip("\n").split("\t")
            for line in f:
                parts = line.rstrip("\n").split("\t")
                rows.append({k: float(v) for k, v in zip(head, parts) if k != "screen" and v != ""})
    except OSError:
        pass
    return rows


def pctl(values, q):
    v = sorted(values)
    if not v:
        return float("nan")
    return v[max(0, min(len(v) - 1, int(-(-q * len(v) // 1)) - 1))]


def window_figures(rows, a, b):
    """p99 and the longest frame time, and the garbage of drawn and undrawn frames, between a and b seconds."""
    span = [r for r in rows if a <= r["at_s"] < b]
    drawn = [r["bytes"] for r in span if r["drawn"] == 1]
    still = [r["bytes"] for r in span if r["drawn"] == 0]
    mean = lambda v: sum(v) / len(v) if v else float("nan")
    times = [r["interval_ms"] for r in span]
    return (pctl(times, 0.99), max(times) if times else float("nan"), mean(drawn), mean(still), pctl(drawn, 0.5))


def memory_line(out):
    """Mapped assemblies, JIT code and C heap (MiB) from a program's closing memory line; NaNs when it printed none."""
    m = re.search(r"native heap ([\d.]+) MiB; JIT code ([\d.]+) MiB .*?assemblies ([\d.]+) MiB", out)
    return (float(m.group(3)), float(m.group(2)), float(m.group(1))) if m else (float("nan"),) * 3


def replay_times(out):
    m = re.search(r"interval p50 ([\d.]+) ms, p99 ([\d.]+) ms, max ([\d.]+) ms", out)
    return (float(m.group(2)), float(m.group(3))) if m else (None, None)


def percent(samples, a, b):
    if a not in samples or b not in samples:
        return float("nan")
    return 100 * (samples[b] - samples[a]) / (b - a)


TYPING = """wait 4
tap btnClassic
wait 5
tap imgBlackBg
wait 1
tap imgBlackBg
wait 1
tap BottomPanel/2/Box
wait 0.7
tap BottomPanel/3/Box
wait 0.7
tap BottomPanel/4/Box
wait 9
"""
# the letters C, A, T of level 1 are tapped at 11, 11.7 and 12.4 s; the level is solved then, its result screen counts
TYPING_SPAN, RESULT_SPAN, TYPING_SECONDS = (11.0, 13.0), (13.0, 21.0), 22

VISIT = """wait 7
tap btnCoin
wait 3
back
wait 2
""" + "\n".join(TYPING.splitlines()[1:-1]) + """
wait 6
back
wait 3
tap Skip
wait 1
tap btnCustomize-1
wait 3
back
wait 5
"""
FIRST_MENU_AT, VISIT_SECONDS = 6.5, 44

MATCH = """wait 4
tap UICanvas/MainMenu/LowerPanel/BottomRow/btnMultiplayer
wait 1.5
tap UICanvas/opponentFindScreen/MainContent/btnPlay
wait 56
"""
# the computer opponent is found after about 30 s; the rounds start at about 40 s
MATCH_SPAN, MATCH_SECONDS = (41.0, 61.0), 62
MATCH_PREFS = ('{ "GDPRShow": { "t": "i", "v": "1" }, "PersonalizeOfferAcceptSet": { "t": "i", "v": "1" }, "GDPRPopup": { "t": "i", "v": "1" }, '
               '"isFirstTimeLaunch": { "t": "i", "v": "1" }, "MultiplayerPlayedCount": { "t": "i", "v": "5" }, '
               '"is_multiplayer_Unlocked": { "t": "i", "v": "1" }, "HandAnimationCount": { "t": "i", "v": "9" } }')


def main():
    global PIN
    ap = argparse.ArgumentParser()
    ap.add_argument("--runs", type=int, default=3)
    ap.add_argument("--window", type=float, default=8.0, help="seconds of each CPU measurement")
    ap.add_argument("--starts", type=int, default=4, help="starts of each program per run for the first-frame figures")
    ap.add_argument("--cores", default="2-5", help="the cores every program runs on (taskset -c); empty: not pinned")
    args = ap.parse_args()
    W = args.window
    PIN = args.cores or None

    sh("dotnet", "build", os.path.join(ROOT, "src/Tolvane.Desktop"), "-c", "Release", "-nologo", "-v", "q")
    sh("dotnet", "build", os.path.join(ROOT, "tools/frame-replay"), "-c", "Release", "-nologo", "-v", "q")
    work = tempfile.mkdtemp(prefix="tolvane-measure-")
    display = Display()

    def data_dir(prefs=CONSENT):
        d = tempfile.mkdtemp(dir=work)
        with open(os.path.join(d, "prefs.json"), "w") as f:
            f.write(prefs)
        return d

    def script(name, text):
        path = os.path.join(work, name)
        with open(path, "w") as f:
            f.write(text)
        return path

    level_script = script("level.txt", "wait 4\ntap btnClassic\n")
    typing_script, visit_script, match_script = script("typing.txt", TYPING), script("visit.txt", VISIT), script("match.txt", MATCH)
    game = ["dotnet", GAME]
    bare = ["dotnet", BARE]
    try:
        # the frames the replay draws: the still menu, the still game screen, the result screen
        menu_dump, level_dump, result_dump = (os.path.join(work, n) for n in ("menu", "level", "result"))
        run_process(display, game + ["--data-dir", data_dir(), "--seconds", "7", "--dump-frame", menu_dump], 7, [])
        run_process(display, game + ["--data-dir", data_dir(), "--seconds", "11", "--script", level_script, "--dump-frame", level_dump], 11, [])
        run_process(display, game + ["--data-dir", data_dir(), "--seconds", "16", "--script", typing_script, "--dump-frame", result_dump], 16, [])
        counts = {n: len(json.load(open(os.path.join(d, "frame.json")))["commands"]) for n, d in (("menu", menu_dump), ("level", level_dump), ("result", result_dump))}

        keys = ("first frame ms", "first frame, pairs' p90 ratio", "first tappable screen ms", "CPU still menu %", "CPU still level %",
                "CPU drawn frames %", "minimised %", "unfocused %", "peak memory menu MiB", "resident after visits MiB",
                "after visits minus first menu MiB", "menu: assemblies MiB", "menu: JIT code MiB", "menu: C heap MiB", "gen0 a minute", "garbage a drawn frame, menu B", "garbage a drawn frame, play B",
                "garbage a drawn frame, match B", "garbage a frame not drawn B", "median garbage a drawn frame, menu B",
                "median garbage a drawn frame, play B", "median garbage a drawn frame, match B", "p99 frame ms, typing", "p99 frame ms, result",
                "p99 frame ms, match", "longest frame ms, typing", "longest frame ms, result", "longest frame ms, match")
        rows = {k: ([], [], []) for k in keys}  # game, bare window, replay
        pairs = []

        def add(key, g=None, b=None, r=None):
            for i, v in enumerate((g, b, r)):
                if v is not None and v == v:
                    rows[key][i].append(v)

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
                if ms and m:
                    pairs.append(ms[0] / float(m.group(1)))

            # still menu (and memory, gen0 after the first tappable screen, the garbage of its frames)
            warm = 6
            log = os.path.join(work, f"menu-{run}.tsv")
            out, s, peak = run_process(display, game + ["--data-dir", data_dir(), "--seconds", str(warm + W + 1), "--measure-startup", "--frame-log", log],
                                       warm + W + 1, [warm, warm + W])
            add("CPU still menu %", g=percent(s, warm, warm + W))
            add("peak memory menu MiB", g=peak)
            game_memory = memory_line(out)
            gen0 = re.search(r"gen0 collections (\d+)", out)
            at_tap = re.search(r"first screen that takes a tap .*gen0 (\d+)", out)
            if gen0 and at_tap:
                add("gen0 a minute", g=(int(gen0.group(1)) - int(at_tap.group(1))) * 60 / (warm + W + 1 - 3))
            _, _, drawn, still, median = window_figures(frame_log(log), 3.5, warm + W + 1)
            add("garbage a drawn frame, menu B", g=drawn)
            add("median garbage a drawn frame, menu B", g=median)
            add("garbage a frame not drawn B", g=still)
            out, s, peak = run_process(display, bare + [menu_dump, "--seconds", str(2 + W + 1)], 2 + W + 1, [2, 2 + W])
            add("CPU still menu %", r=percent(s, 2, 2 + W))
            add("peak memory menu MiB", r=peak)
            for key, (g, r) in zip(("menu: assemblies MiB", "menu: JIT code MiB", "menu: C heap MiB"), zip(game_memory, memory_line(out))):
                add(key, g=g, r=r)
            _, _, peak = run_process(display, bare + ["--empty", "--seconds", str(2 + W + 1)], 2 + W + 1, [2, 2 + W])
            add("peak memory menu MiB", b=peak)

            # windows visited and closed: the resident size on the first menu and back on it
            _, s, _ = run_process(display, game + ["--data-dir", data_dir(), "--seconds", str(VISIT_SECONDS), "--script", visit_script],
                                  VISIT_SECONDS, [FIRST_MENU_AT, VISIT_SECONDS - 1])
            first, back = s.get(("rss", FIRST_MENU_AT)), s.get(("rss", VISIT_SECONDS - 1))
            if first and back:
                add("resident after visits MiB", g=back)
                add("after visits minus first menu MiB", g=back - first)

            # still game screen
            warm = 10
            _, s, _ = run_process(display, game + ["--data-dir", data_dir(), "--seconds", str(warm + W + 1), "--script", level_script],
                                  warm + W + 1, [warm, warm + W])
            add("CPU still level %", g=percent(s, warm, warm + W))
            _, s, _ = run_process(display, bare + [level_dump, "--seconds", str(2 + W + 1)], 2 + W + 1, [2, 2 + W])
            add("CPU still level %", r=percent(s, 2, 2 + W))

            # typing letters and the result screen, then a match: frame times and the garbage of drawn frames
            log = os.path.join(work, f"typing-{run}.tsv")
            run_process(display, game + ["--data-dir", data_dir(), "--seconds", str(TYPING_SECONDS), "--script", typing_script, "--frame-log", log],
                        TYPING_SECONDS, [])
            rows_t = frame_log(log)
            p99, longest, drawn, _, median = window_figures(rows_t, *TYPING_SPAN)
            add("p99 frame ms, typing", g=p99)
            add("median garbage a drawn frame, play B", g=median)
            add("longest frame ms, typing", g=longest)
            add("garbage a drawn frame, play B", g=drawn)
            p99, longest, _, _, _ = window_figures(rows_t, *RESULT_SPAN)
            add("p99 frame ms, result", g=p99)
            add("longest frame ms, result", g=longest)
            log = os.path.join(work, f"match-{run}.tsv")
            run_process(display, game + ["--data-dir", data_dir(MATCH_PREFS), "--seconds", str(MATCH_SECONDS), "--script", match_script, "--frame-log", log],
                        MATCH_SECONDS, [])
            p99, longest, drawn, _, median = window_figures(frame_log(log), *MATCH_SPAN)
            add("p99 frame ms, match", g=p99)
            add("median garbage a drawn frame, match B", g=median)
            add("longest frame ms, match", g=longest)
            add("garbage a drawn frame, match B", g=drawn)
            out, _, _ = run_process(display, bare + ["--empty", "--seconds", "10"], 10, [])
            p99, longest = replay_times(out)
            out, _, _ = run_process(display, bare + [result_dump, "--seconds", "10"], 10, [])
            rp99, rlongest = replay_times(out)
            for k in ("typing", "result", "match"):
                add(f"p99 frame ms, {k}", b=p99, r=rp99)
                add(f"longest frame ms, {k}", b=longest, r=rlongest)

            # every frame drawn: the cost of a drawn frame against the replay's (both at 60 frames a second)
            warm = 6
            _, s, _ = run_process(display, game + ["--data-dir", data_dir(), "--seconds", str(warm + W + 1)],
                                  warm + W + 1, [warm, warm + W], env={"TOLVANE_WINDOW__REDRAW": "always"})
            add("CPU drawn frames %", g=percent(s, warm, warm + W))
            add("CPU drawn frames %", r=rows["CPU still menu %"][2][-1] if rows["CPU still menu %"][2] else None)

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

        if pairs:
            add("first frame, pairs' p90 ratio", g=pctl(pairs, 0.9))

        def med(v):
            return statistics.median(v) if v else float("nan")

        print(f"\nframes replayed: menu {counts['menu']} commands, level {counts['level']}, result {counts['result']}; {args.runs} runs "
              f"({len(pairs)} starts of each program for the first frame), pinned to cores {PIN or 'any'}, medians\n")
        print("| figure | game | bare | replay | game / bare | game / replay |")
        print("|---|---:|---:|---:|---:|---:|")
        fmt = lambda x: "" if x != x else (f"{x:.0f}" if abs(x) >= 100 else f"{x:.1f}" if abs(x) >= 1 else f"{x:.2f}")
        for key, (g, b, r) in rows.items():
            mg, mb, mr = med(g), med(b), med(r)
            ratio = lambda m: f"{mg / m:.2f}" if m == m and m > 0 and mg == mg else ""
            print(f"| {key} | {fmt(mg)} | {fmt(mb)} | {fmt(mr)} | {ratio(mb)} | {ratio(mr)} |")
    finally:
        display.close()
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    main()
