#!/usr/bin/env python3
"""Checks the shipped level and localisation tables against the table rules; prints each problem, exits 1 on any."""
import os
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
RES = os.path.join(ROOT, "src", "Tolvane", "Resources", "DataFiles")
STREAMING = os.path.join(ROOT, "src", "Tolvane", "StreamingAssets")
LATIN = "ABCDEFGHIJKLMNOPQRSTUVWXYZ"
ALPHABETS = [LATIN, LATIN + "Ñ", LATIN + "ÄÖÜ", LATIN + "ÀÂÇÉÊÈËÎÏÔÜÛÙ", LATIN, LATIN + "ÆØÅ", LATIN,
             LATIN + "ÁÂÃÀÇÉÊÍÓÔÕÚ", "AÁBCČDĎEÉĚFGHIÍJKLMNŇOÓPRŘSŠTŤUÚŮVYÝZŽ", "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ"]


STORE = os.path.join(ROOT, "tools", "store")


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


def main():
    problems = check("levelcsv.csv", "LevelLocalizeCsv.csv", "", 100)
    problems += check("DailyChallange_Levelcsv.csv", "DailyChallange_LevelLocalizeCsv.csv", "DailyChallange", 10)
    # the tables of the packs (101-200) and of the content store's daily versions (11-30); their pictures are
    # checked by the tests
    problems += check("CSV/101_200.csv", "Localization/101_200.csv", None, 100, 101, STORE)
    for v, lo in ((1, 11), (2, 21)):
        name = f"DailyChallange/Version-{v}/%s/DailyChallange_{lo}_{lo + 9}.csv"
        problems += check(name % "CSV", name % "Localization", None, 10, lo, STORE)
    for p in problems:
        print(p)
    print("tables ok" if not problems else f"{len(problems)} problem(s)")
    sys.exit(1 if problems else 0)


if __name__ == "__main__":
    main()
