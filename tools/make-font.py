"""Cuts the game's font out of the Noto Sans CJK collection; see make-font.sh."""
import argparse
import json
import os
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

FAMILY = "Tumbledoll Sans"
STYLE = "Bold"

# Ranges every screen may need whatever the language packs say.
RANGES = [
    (0x20, 0x7E),      # printable ASCII
    (0xA0, 0xFF),      # Latin-1 Supplement: German, Spanish, Italian, French
    (0x100, 0x17F),    # Latin Extended-A
    (0x400, 0x4FF),    # Cyrillic
]
PUNCTUATION = "–—…«»„“”‘’‚•×·№€‹›¡¿°"
CHINESE = "当前得分：最高得分："


def characters_of_packs(folder):
    """Every character of every string (keys and texts) in the language packs."""
    chars = set()
    if not os.path.isdir(folder):
        return chars, []
    files = sorted(f for f in os.listdir(folder) if f.endswith(".json"))
    for name in files:
        path = os.path.join(folder, name)
        try:
            with open(path, encoding="utf-8") as f:
                data = json.load(f)
        except (OSError, UnicodeDecodeError, json.JSONDecodeError) as e:
            sys.exit(f"make-font: {path}: not a readable JSON language pack ({e})")
        stack = [data]
        while stack:
            v = stack.pop()
            if isinstance(v, dict):
                chars.update("".join(v.keys()))
                stack.extend(v.values())
            elif isinstance(v, list):
                stack.extend(v)
            elif isinstance(v, str):
                chars.update(v)
    return chars, files


def read_extra(path):
    if not os.path.exists(path):
        return set()
    with open(path, encoding="utf-8") as f:
        return {c for c in f.read() if not c.isspace()}


def write_licence(source, font, path):
    """The font's own copyright notice followed by the OFL text from the Debian copyright file."""
    notice = font["name"].getDebugName(0) or ""
    with open(source, encoding="utf-8") as f:
        raw = f.read().split("\n")
    # The stanza that holds the text is the last "License: SIL-1.1"; its text is the indented lines after it.
    starts = [i for i, line in enumerate(raw) if line.strip() == "License: SIL-1.1"]
    lines = []
    for line in raw[starts[-1] + 1:] if starts else []:
        if not line.startswith(" "):
            break
        text = line[1:]
        lines.append("" if text == "." else text)
    body = "\n".join(lines).strip()
    if "SIL OPEN FONT LICENSE" not in body:
        sys.exit(f"make-font: no OFL text found in {source}")
    with open(path, "w", encoding="utf-8") as f:
        f.write(notice.strip() + "\n\n" + body + "\n")


def rename(font):
    """A modified version carries its own name (OFL condition 3)."""
    full = f"{FAMILY} {STYLE}"
    postscript = full.replace(" ", "-")
    names = {1: FAMILY, 2: STYLE, 3: f"{postscript};subset", 4: full, 6: postscript, 16: FAMILY, 17: STYLE}
    table = font["name"]
    for record in list(table.names):
        if record.nameID in names or record.nameID in (21, 22):
            table.removeNames(nameID=record.nameID)
    for name_id, value in names.items():
        table.setName(value, name_id, 3, 1, 0x409)
        table.setName(value, name_id, 1, 0, 0)
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = [postscript]
        top = cff.topDictIndex[0]
        top.FullName, top.FamilyName = full, FAMILY


def main():
    p = argparse.ArgumentParser()
    for a in ("--collection", "--package-version", "--fonttools-version", "--licence-source", "--extra", "--lang-folder", "--output"):
        p.add_argument(a, required=True)
    p.add_argument("--font-number", type=int, default=0)
    args = p.parse_args()

    required = set(PUNCTUATION) | set(CHINESE) | read_extra(args.extra) | {chr(c) for c in range(0x20, 0x7F)}
    pack_chars, packs = characters_of_packs(args.lang_folder)
    required |= {c for c in pack_chars if c.isprintable() and not c.isspace() or c == " "}
    wanted = set(required)
    for lo, hi in RANGES:
        wanted |= {chr(c) for c in range(lo, hi + 1)}

    # Keep the source's own date so that the same inputs give the same bytes.
    source = TTFont(args.collection, fontNumber=args.font_number, lazy=False, recalcTimestamp=False)
    cmap = source.getBestCmap()
    source_name = source["name"].getDebugName(4)
    missing_required = sorted(c for c in required if ord(c) not in cmap)
    if missing_required:
        sys.exit("make-font: the source font lacks required characters: " + " ".join(f"U+{ord(c):04X}" for c in missing_required))
    skipped = sorted(c for c in wanted if ord(c) not in cmap)

    options = subset.Options()
    options.layout_features = []
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 7, 13, 14, 16, 17]
    options.name_languages = [0x409, 0]
    options.hinting = False
    options.notdef_outline = True
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "VORG", "vhea", "vmtx", "DSIG"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=[ord(c) for c in wanted if ord(c) in cmap])
    subsetter.subset(source)
    rename(source)
    os.makedirs(os.path.dirname(args.output), exist_ok=True)
    source.save(args.output, reorderTables=True)

    folder = os.path.dirname(args.output)
    write_licence(args.licence_source, TTFont(args.collection, fontNumber=args.font_number), os.path.join(folder, "OFL.txt"))
    with open(os.path.join(folder, "README.md"), "w", encoding="utf-8") as f:
        f.write(
            f"# Fonts\n\n"
            f"`{os.path.basename(args.output)}` is a subset of {source_name} (font {args.font_number} of "
            f"NotoSansCJK-Bold.ttc) from the Debian package fonts-noto-cjk {args.package_version}, cut by "
            f"python3-fonttools {args.fonttools_version} with `tools/make-font.sh`, renamed \"{FAMILY}\". "
            f"It is licensed under the SIL Open Font License 1.1: see `OFL.txt`.\n\n"
            f"It holds printable ASCII, Latin-1, Latin Extended-A, Cyrillic, common punctuation, "
            f"\"{CHINESE}\", `tools/font-extra-chars.txt` and every character of `content/lang/*.json`. "
            f"Rebuild it after changing a language pack.\n"
        )

    # Check what was written, from the file itself.
    built = TTFont(args.output)
    have = built.getBestCmap()
    lost = sorted(c for c in required if ord(c) not in have)
    if lost:
        sys.exit("make-font: the subset lost characters: " + " ".join(f"U+{ord(c):04X}" for c in lost))
    size = os.path.getsize(args.output)
    print(f"{args.output}: {len(built.getGlyphOrder())} glyphs, {len(have)} characters, {size / 1024:.1f} KB")
    print(f"language packs read: {len(packs)} ({', '.join(packs) if packs else 'none'})")
    if skipped:
        print(f"not in the source font, left out: {len(skipped)} characters, e.g. "
              + " ".join(f"U+{ord(c):04X}" for c in skipped[:12]))


if __name__ == "__main__":
    main()
