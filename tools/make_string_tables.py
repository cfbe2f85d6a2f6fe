#!/usr/bin/env python3
"""Writes the string tables src/Tolvane/Resources/Locales/strings-XX.xml from tools/strings.txt.

Every id must have a non-empty text in each language, with the same number of "###" placeholders.
"""
import os
import sys
from xml.sax.saxutils import escape

CODES = ["EN", "ES", "DE", "FR", "NL", "DA", "IT", "PT", "CS", "RU"]
ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SOURCE = os.path.join(ROOT, "tools", "strings.txt")
OUT = os.path.join(ROOT, "src", "Tolvane", "Resources", "Locales")


def read(path):
    entries, current, errors = [], None, []
    with open(path, encoding="utf-8") as f:
        for n, raw in enumerate(f, 1):
            line = raw.rstrip("\n")
            if not line.strip() or line.startswith("#"):
                continue
            if line.startswith("[") and line.endswith("]"):
                current = (line[1:-1], {})
                if any(e[0] == current[0] for e in entries):
                    errors.append(f"line {n}: duplicate id {current[0]}")
                entries.append(current)
                continue
            code, sep, text = line.partition(":")
            if current is None or not sep or code not in CODES:
                errors.append(f"line {n}: expected 'CODE: text' inside a block")
                continue
            current[1][code] = text[1:] if text.startswith(" ") else text
    for id_, texts in entries:
        for code in CODES:
            if not texts.get(code, "").strip():
                errors.append(f"{id_}: no {code} text")
        counts = {texts.get(c, "").count("###") for c in CODES}
        if len(counts) > 1:
            errors.append(f"{id_}: languages differ in their ### placeholders")
    return entries, errors


def main():
    entries, errors = read(SOURCE)
    if errors:
        print("\n".join(errors), file=sys.stderr)
        return 1
    os.makedirs(OUT, exist_ok=True)
    for code in CODES:
        lines = ['<?xml version="1.0" encoding="utf-8"?>',
                 "<!-- Made by tools/make_string_tables.py from tools/strings.txt; edit that file. -->",
                 "<resources>"]
        for id_, texts in entries:
            text = texts[code].replace("\\n", "\n")
            lines.append(f'  <string name="{escape(id_, {chr(34): "&quot;"})}">{escape(text)}</string>')
        lines.append("</resources>")
        with open(os.path.join(OUT, f"strings-{code}.xml"), "w", encoding="utf-8", newline="\n") as f:
            f.write("\n".join(lines) + "\n")
    print(f"{len(entries)} ids written for {len(CODES)} languages")
    return 0


if __name__ == "__main__":
    sys.exit(main())
