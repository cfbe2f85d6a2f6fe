#!/usr/bin/env python3
"""Checks the shipped level and localisation tables against the table rules; prints each problem, exits 1 on any."""
import itertools
import json
import os
import re
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
RES = os.path.join(ROOT, "src", "Tolvane", "Resources", "DataFiles")
STREAMING = os.path.join(ROOT, "src", "Tolvane", "StreamingAssets")
LATIN = "ABCDEFGHIJKLMNOPQRSTUVWXYZ"
ALPHABETS = [LATIN, LATIN + "Ñ", LATIN + "ÄÖÜ", LATIN + "ÀÂÇÉÊÈËÎÏÔÜÛÙ", LATIN, LATIN + "ÆØÅ", LATIN,
             LATIN + "ÁÂÃÀÇÉÊÍÓÔÕÚ", "AÁBCČDĎEÉĚFGHIÍJKLMNŇOÓPRŘSŠTŤUÚŮVYÝZŽ", "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ"]


STORE = os.path.join(ROOT, "tools", "store")
DATA = os.path.join(ROOT, "tools", "levels.json")
LANGUAGES = ["EN", "ES", "DE", "FR", "NL", "DA", "IT", "PT", "CS", "RU"]
# (level table, localisation table, folder, first) of every shipped set: built-in levels, the packs' slot, daily puzzles
CLASSIC = [("levelcsv.csv", "LevelLocalizeCsv.csv", RES, 1), ("CSV/101_200.csv", "Localization/101_200.csv", STORE, 101)]
DAILY = [("DailyChallange_Levelcsv.csv", "DailyChallange_LevelLocalizeCsv.csv", RES, 1)] + [
    (f"DailyChallange/Version-{v}/CSV/DailyChallange_{lo}_{lo + 9}.csv",
     f"DailyChallange/Version-{v}/Localization/DailyChallange_{lo}_{lo + 9}.csv", STORE, lo) for v, lo in ((1, 11), (2, 21))]
DAILY_PATTERNS = ("0,1,2", "2,1,0")   # the day's first and second puzzle
FIRST_NEW_LEVEL, FIRST_NEW_DAILY = 101, 11


def check(level_table, local_table, folder, count, first=1, root=RES):
    problems = []
    with open(os.path.join(root, level_table), encoding="utf-8") as f:
        levels = [l.split(",") for l in f.read().split("\n")[1:] if l]
    with open(os.path.join(root, local_table), encoding="utf-8") as f:
        local = [l.split(",") for l in f.read().split("\n")[1:] if l]
    if [int(r[0]) for r in levels] != list(range(first, first + count)):
        problems.append(f"{level_table}: levels are not {first}..{first + count - 1}")
    for row, answers in zip(levels, local):
        no = row[0]
        if len(row) != 11 or len(answers) != 11:
            problems.append(f"level {no}: rows need 11 fields")
            continue
        pictures = [p for p in row[2].split(";") if "_" in p]
        hidden = set(filter(None, row[10].split(";")))
        if len([p for p in pictures if p.split("_")[0] not in hidden]) < 6:
            problems.append(f"level {no}: fewer than 6 pictures usable in every language")
        if answers[1] != row[1] or not (3 <= len(row[1]) <= 8) or any(c not in LATIN for c in row[1]):
            problems.append(f"level {no}: English answer {row[1]!r} must be 3-8 letters A-Z and match both tables")
        if folder is not None and not os.path.isfile(os.path.join(STREAMING, folder, f"{no}_{row[1].lower()}")):
            problems.append(f"level {no}: no picture archive")
        for col, answer in enumerate(answers[1:], start=1):
            if not answer:
                continue
            if len(answer) > 14 or " " in answer or '"' in answer or any(c not in ALPHABETS[col - 1] for c in answer):
                problems.append(f"level {no}: answer {answer!r} in column {col} breaks the rules")
    return problems


def read(root, table):
    with open(os.path.join(root, table), encoding="utf-8") as f:
        return [l.split(",") for l in f.read().split("\n")[1:] if l]


def repeated_answers():
    """An answer may appear once per language across all levels and daily puzzles."""
    problems, seen = [], {}
    for kind, sets in (("level", CLASSIC), ("daily", DAILY)):
        for _, local_table, root, _ in sets:
            for row in read(root, local_table):
                for col, answer in enumerate(row[1:11]):
                    if not answer:
                        continue
                    key = (LANGUAGES[col], answer.upper())
                    here = f"{kind} {row[0]}"
                    if key in seen:
                        problems.append(f"{here}: {key[0]} answer {answer} already answers {seen[key]}")
                    else:
                        seen[key] = here
    return problems


def shown_pictures(row, pattern, english):
    """The four pictures a puzzle opens with, ordered as the game screen orders them."""
    no, cell = int(row[0]), row[3].upper()
    difficulty = 1 if "MEDIUM" in cell else 2 if "HARD" in cell else 0
    primary = row[8].split(";") if (no > 100 or difficulty != 1) and row[8] else []
    hidden = set() if english or len(row) < 11 else set(filter(None, row[10].split(";")))
    items = [(i.split("_")[0], int(i.split("_")[1])) for i in row[2].split(";") if "_" in i]
    items = [(pid, d) for pid, d in items if pid not in hidden]
    order = [pid for v in (int(x) for x in pattern.split(",")[:3]) for pid, d in items if d == v]
    order.sort(key=lambda pid: 1 if pid in primary and pid not in hidden else 2)
    return order[:4]


def daily_picture_sets():
    """Both daily orders must show the puzzle's own plainest picture (the table's primary), in every language."""
    problems = []
    for table, _, root, _ in DAILY:
        for row in read(root, table):
            own = [p for p in row[8].split(";") if p] if len(row) > 8 else []
            if not own:
                problems.append(f"daily {row[0]}: no primary picture named")
                continue
            for pattern, english in itertools.product(DAILY_PATTERNS, (True, False)):
                shown = shown_pictures(row, pattern, english)
                if len(shown) < 4 or own[0] not in shown:
                    problems.append(f"daily {row[0]}: order {pattern} ({'English' if english else 'other languages'}) "
                                    f"shows {' '.join(shown)} without its own picture {own[0]}")
    return problems


def shared_pictures():
    """No puzzle of levels 101-200 or daily 11-30 shares three pictures with any other puzzle (by Noto name)."""
    with open(DATA, encoding="utf-8") as f:
        data = json.load(f)
    puzzles = [(f"level {i + 1}", i + 1 >= FIRST_NEW_LEVEL, l) for i, l in enumerate(data["classic"])]
    puzzles += [(f"daily {i + 1}", i + 1 >= FIRST_NEW_DAILY, l) for i, l in enumerate(data["daily"])]
    problems = []
    shipped = {f"level {r[0]}": r[1] for t, _, root, _ in CLASSIC for r in read(root, t)}
    shipped.update({f"daily {r[0]}": r[1] for t, _, root, _ in DAILY for r in read(root, t)})
    for name, _, level in puzzles:
        if shipped.get(name) != level["a"][0]:
            problems.append(f"{name}: tables do not match tools/levels.json (run tools/build_content.py)")
    for (n1, new1, l1), (n2, new2, l2) in itertools.combinations(puzzles, 2):
        common = set(l1["p"]) & set(l2["p"])
        if (new1 or new2) and len(common) > 2:
            problems.append(f"{n1} and {n2} share {len(common)} pictures: {' '.join(sorted(common))}")
    return problems


SKIN_TONE = re.compile(r"-(light|medium-light|medium|medium-dark|dark)-skin-tone|-tone[1-5]")
GENDER = {"man", "woman", "person", "men", "women", "people", "boy", "girl", "adult"}


def base_emoji(name):
    """A Noto name without its skin tone, gender and facing parts: the variants of one emoji share it."""
    name = SKIN_TONE.sub("", name).replace("-facing-right", "")
    return "-".join(t for t in name.split("-") if t not in GENDER) or "person"


def variant_pictures():
    """A puzzle of levels 101-200 or daily 11-30 shows different things, never two variants of one emoji."""
    with open(DATA, encoding="utf-8") as f:
        data = json.load(f)
    problems = []
    for kind, first, levels in (("level", FIRST_NEW_LEVEL, data["classic"]), ("daily", FIRST_NEW_DAILY, data["daily"])):
        for no, level in enumerate(levels, start=1):
            if no < first:
                continue
            bases = {}
            for name in level["p"]:
                for part in name.split("+"):
                    bases.setdefault(base_emoji(part), []).append(part)
            twins = [" ".join(v) for v in bases.values() if len(v) > 1]
            if twins:
                problems.append(f"{kind} {no} ({level['a'][0]}): variants of one emoji: {'; '.join(twins)}")
    return problems


def main():
    problems = check("levelcsv.csv", "LevelLocalizeCsv.csv", "", 100)
    problems += check("DailyChallange_Levelcsv.csv", "DailyChallange_LevelLocalizeCsv.csv", "DailyChallange", 10)
    # the tables of the packs (101-200) and of the content store's daily versions (11-30); their pictures are
    # checked by the tests
    problems += check("CSV/101_200.csv", "Localization/101_200.csv", None, 100, 101, STORE)
    for v, lo in ((1, 11), (2, 21)):
        name = f"DailyChallange/Version-{v}/%s/DailyChallange_{lo}_{lo + 9}.csv"
        problems += check(name % "CSV", name % "Localization", None, 10, lo, STORE)
    problems += repeated_answers() + shared_pictures() + daily_picture_sets() + variant_pictures()
    for p in problems:
        print(p)
    print("tables ok" if not problems else f"{len(problems)} problem(s)")
    sys.exit(1 if problems else 0)


if __name__ == "__main__":
    main()
