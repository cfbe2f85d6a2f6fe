"""Joins blind-panel sheets into boards of 6, each tile captioned with its sheet id, one set of boards per reader:
python3 tools/panel/make_boards.py tools/panel OUT [PUZZLES-TO-SKIP] (readers A, B, C each see one order of a puzzle)."""
import csv, os, subprocess, sys, random
src, out = sys.argv[1], sys.argv[2]
skip = set(sys.argv[3].split(",")) if len(sys.argv) > 3 else set()
rows = [r for r in csv.DictReader(open(os.path.join(src, "key.csv"))) if r["puzzle"] not in skip]
readers = {"A": ("easy", "first"), "B": ("medium-hard", "second"), "C": ("intermediate-expert",)}
for name, orders in readers.items():
    ids = [r["id"] for r in rows if r["order"] in orders]
    random.Random(name).shuffle(ids)
    d = os.path.join(out, "reader" + name); os.makedirs(d, exist_ok=True)
    for i in range(0, len(ids), 6):
        args = []
        for sid in ids[i:i + 6]:
            args += ["-label", sid, os.path.join(src, "sheets", sid + ".png")]
        subprocess.run(["montage", *args, "-tile", "2x3", "-geometry", "+12+12", "-pointsize", "22",
                        os.path.join(d, f"board{i // 6 + 1:02d}.png")], check=True)
    print(name, len(ids), "sheets")
