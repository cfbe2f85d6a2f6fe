"""Scores a blind-panel round: python3 tools/panel/score.py KEY.csv READER.csv ... (the reader is the file name)."""
import csv, sys, os
key = {r["id"]: r for r in csv.DictReader(open(sys.argv[1]))}
tot = hit = 0; misses = []; alts = []
per_puzzle = {}
for f in sys.argv[2:]:
    reader = os.path.splitext(os.path.basename(f))[0]
    for r in csv.DictReader(open(f)):
        k = key.get(r["id"].strip())
        if not k: continue
        tot += 1
        ok = r["guess"].strip().upper() == k["answer"].upper()
        hit += ok
        per_puzzle.setdefault(k["puzzle"], []).append(ok)
        if not ok: misses.append(f'{k["puzzle"]} ({k["order"]}) {k["answer"]}: {reader} guessed {r["guess"]} [{k["pictures"]}] {r.get("note","")}')
        a = r.get("alternatives", "").strip()
        if a and a != "-": alts.append(f'{k["puzzle"]} {k["answer"]}: {reader} alt {a}')
print(f"{hit}/{tot} first guesses right ({100*hit/max(tot,1):.0f}%)")
allok = sum(all(v) for v in per_puzzle.values())
print(f"puzzles right in every order read: {allok}/{len(per_puzzle)}")
print("MISSES"); print("\n".join(misses))
print("ALTERNATIVES"); print("\n".join(alts))
