#!/usr/bin/env python3
"""Measures two things a new reader of the code feels, so anyone can take them again:

  types found by file name   top-level public types whose file is named after them
                             (Foo in Foo.cs, or a part of it in Foo.Part.cs)
  public writable fields     public fields that are neither readonly nor const (events left out),
                             per 1,000 lines of code (lines that are not blank and not only a comment)

  python3 tools/code-measure.py            the summary per project
  python3 tools/code-measure.py --list     also every type found elsewhere and every public writable field

A small C# reader of its own (comments and string contents blanked, braces followed), not a compiler:
it reads this code base's own style, which is enough for a count.
"""
import os
import re
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
PROJECTS = ["src/Engine", "src/Engine.Raylib", "src/Game", "src/Game.Desktop"]
# The figure the code is held to: the engine and the game.
HELD = ["src/Engine", "src/Game"]


def blank(text):
    """The text with comments and the contents of strings and characters blanked: same length, same lines."""
    out = []
    i, n = 0, len(text)

    def skip_string(i, interpolated, verbatim, raw_quotes=0):
        # i points just past the opening quote(s); returns the index past the closing quote(s)
        if raw_quotes:
            close = '"' * raw_quotes
            j = text.find(close, i)
            return n if j < 0 else j + raw_quotes
        while i < n:
            c = text[i]
            if verbatim and c == '"':
                if i + 1 < n and text[i + 1] == '"':
                    i += 2
                    continue
                return i + 1
            if not verbatim and c == "\\":
                i += 2
                continue
            if not verbatim and c == '"':
                return i + 1
            if interpolated and c == "{":
                if i + 1 < n and text[i + 1] == "{":
                    i += 2
                    continue
                i = skip_code(i + 1, "}")
                continue
            i += 1
        return n

    def skip_code(i, closer):
        # inside an interpolation hole: skip to the matching closer
        depth = 0
        while i < n:
            c = text[i]
            if c == '"' or (c in "$@" and i + 1 < n and text[i + 1] in '"$@'):
                i = skip_literal(i)
                continue
            if c == "'":
                i = skip_char(i)
                continue
            if c in "({[":
                depth += 1
            elif c in ")]}":
                if depth == 0 and c == closer:
                    return i + 1
                depth -= 1
            i += 1
        return n

    def skip_char(i):
        j = i + 1
        while j < n and text[j] != "'":
            j += 2 if text[j] == "\\" else 1
        return j + 1

    def skip_literal(i):
        j = i
        interpolated = verbatim = False
        while text[j] in "$@":
            interpolated |= text[j] == "$"
            verbatim |= text[j] == "@"
            j += 1
        q = 0
        while j + q < n and text[j + q] == '"':
            q += 1
        if q >= 3:
            return skip_string(j + q, interpolated, True, raw_quotes=q)
        return skip_string(j + 1, interpolated, verbatim)

    while i < n:
        c = text[i]
        if text.startswith("//", i):
            j = text.find("\n", i)
            j = n if j < 0 else j
            out.append(" " * (j - i))
            i = j
            continue
        if text.startswith("/*", i):
            j = text.find("*/", i + 2)
            j = n if j < 0 else j + 2
            out.append(re.sub(r"[^\n]", " ", text[i:j]))
            i = j
            continue
        if c == '"' or (c in "$@" and i + 1 < n and text[i + 1] in '"$@'):
            j = skip_literal(i)
            out.append('"' + re.sub(r"[^\n]", " ", text[i + 1:j - 1]) + '"')
            i = j
            continue
        if c == "'" and re.match(r"'(\\.[^']*|[^'\\])'", text[i:i + 12]):
            j = skip_char(i)
            out.append("'" + " " * (j - i - 2) + "'")
            i = j
            continue
        out.append(c)
        i += 1
    return "".join(out)


TYPE_RE = re.compile(
    r"^(?P<mods>(?:(?:public|internal|private|protected|static|sealed|abstract|partial|readonly|ref|unsafe|new|file)\s+)*)"
    r"(?P<kind>class|struct|interface|enum|record\s+struct|record\s+class|record)\s+(?P<name>@?\w+)")
DELEGATE_RE = re.compile(
    r"^(?P<mods>(?:(?:public|internal|private|protected|static|sealed|unsafe|new|file)\s+)*)delegate\s+.*?(?P<name>\w+)\s*(?:<[^>]*>)?\s*\(")
ATTR_RE = re.compile(r"^\s*(\[[^\[\]]*(?:\[[^\[\]]*\][^\[\]]*)*\]\s*)+")


def strip_attrs(s):
    s = s.strip()
    while s.startswith("["):
        depth = 0
        for k, c in enumerate(s):
            if c == "[":
                depth += 1
            elif c == "]":
                depth -= 1
                if depth == 0:
                    s = s[k + 1:].strip()
                    break
        else:
            break
    return s


def top_level_split(s, ch):
    """Index of the first ch outside (), <>, [] in s, or -1."""
    depth = 0
    for k, c in enumerate(s):
        if c in "([":
            depth += 1
        elif c in ")]":
            depth -= 1
        elif c == ch and depth == 0:
            return k
    return -1


def read_file(path):
    """(types, fields, code_lines): top-level types as (name, public, kind, line), fields as (type, field, line)."""
    with open(path, encoding="utf-8-sig") as f:
        text = f.read()
    code = blank(text)
    code_lines = sum(1 for line in code.split("\n") if line.strip())
    types, fields = [], []
    stack = []  # per open brace: ("ns", None) | ("type", (name, public, kind)) | ("other", None)
    stmt_start = 0
    line = 1
    stmt_line = 1
    for k, c in enumerate(code):
        if c == "\n":
            line += 1
        if c not in "{};":
            if c.strip() and stmt_start == k:
                stmt_line = line
            if not c.strip() and stmt_start == k:
                stmt_start = k + 1
            continue
        stmt = strip_attrs(code[stmt_start:k])
        stmt = re.sub(r"\s+", " ", stmt)
        in_ns = all(kind == "ns" for kind, _ in stack)
        in_type = bool(stack) and stack[-1][0] == "type"
        if c == "{":
            m = TYPE_RE.match(stmt)
            if stmt.startswith("namespace "):
                stack.append(("ns", None))
            elif m:
                info = (m.group("name").lstrip("@"), "public " in " " + m.group("mods"), m.group("kind"), stmt_line)
                if in_ns:
                    types.append(info)
                stack.append(("type", info) if m.group("kind") != "enum" else ("other", info))
            else:
                stack.append(("other", None))
        elif c == "}":
            if stack:
                stack.pop()
        else:  # ;
            if stmt.startswith("namespace "):
                pass  # file-scoped: the stack stays flat
            elif in_ns:
                d = DELEGATE_RE.match(stmt)
                m = TYPE_RE.match(stmt)
                if d:
                    types.append((d.group("name"), "public " in " " + d.group("mods"), "delegate", stmt_line))
                elif m:  # a record with a parameter list and no body
                    types.append((m.group("name").lstrip("@"), "public " in " " + m.group("mods"), m.group("kind"), stmt_line))
            elif in_type and stmt.startswith("public ") and all(
                    kind == "ns" or (info is not None and info[1]) for kind, info in stack):
                # only what outside code can reach: every enclosing type public
                field = as_field(stmt)
                if field:
                    fields.append((stack[-1][1][0], field, stmt_line))
        stmt_start = k + 1
    return types, fields, code_lines


MODIFIERS = {"public", "static", "readonly", "const", "volatile", "new", "required", "unsafe", "event", "fixed"}


def as_field(stmt):
    """The name of the public writable field this member declares, or None."""
    arrow = stmt.find("=>")
    eq = top_level_split(stmt.replace("=>", "  ").replace("==", "  ").replace("!=", "  ")
                         .replace("<=", "  ").replace(">=", "  "), "=")
    if arrow >= 0 and (eq < 0 or arrow < eq):
        return None  # an expression-bodied member
    head = stmt if eq < 0 else stmt[:eq]
    if "(" in head.replace("(", "", 0) and re.search(r"\w\s*(<[^>]*>)?\s*\(", head):
        return None  # a method, a constructor, an operator
    words = head.split()
    mods = set()
    for w in words:
        if w in MODIFIERS:
            mods.add(w)
        else:
            break
    if mods & {"readonly", "const", "event"}:
        return None
    if " this[" in head or " operator " in head:
        return None
    plain = head.strip()
    while re.search(r"<[^<>]*>", plain):
        plain = re.sub(r"<[^<>]*>", "", plain)
    names = re.findall(r"(\w+)\s*(?:,|$)", plain)
    return ", ".join(names) if names else None


def measure(project):
    found, elsewhere, nested_public = [], [], 0
    fields, lines = [], 0
    by_name = {}
    for folder, _, files in os.walk(os.path.join(ROOT, project)):
        if "/obj" in folder or "/bin" in folder:
            continue
        for f in sorted(files):
            if not f.endswith(".cs"):
                continue
            path = os.path.join(folder, f)
            rel = os.path.relpath(path, ROOT)
            types, flds, n = read_file(path)
            lines += n
            fields += [(rel, t, name, ln) for t, name, ln in flds]
            stem = f[:-3].split(".")[0]
            for name, public, kind, ln in types:
                if public:
                    by_name.setdefault(name, []).append((rel, stem == name, ln))
    for name, places in sorted(by_name.items()):
        if any(ok for _, ok, _ in places):
            found.append(name)
        else:
            elsewhere.append((name, places[0][0], places[0][2]))
    return found, elsewhere, fields, lines


def main():
    listing = "--list" in sys.argv
    total = {"found": 0, "types": 0, "fields": 0, "lines": 0}
    print(f"{'project':<20} {'public types':>12} {'by file name':>12} {'%':>6} {'public writable fields':>23} {'code lines':>10} {'per 1,000':>9}")
    for p in PROJECTS:
        found, elsewhere, fields, lines = measure(p)
        n = len(found) + len(elsewhere)
        print(f"{p:<20} {n:>12} {len(found):>12} {100 * len(found) / max(n, 1):>5.0f}% {len(fields):>23} {lines:>10} {1000 * len(fields) / max(lines, 1):>9.1f}")
        if p in HELD:
            total["found"] += len(found)
            total["types"] += n
            total["fields"] += len(fields)
            total["lines"] += lines
        if listing:
            for name, rel, ln in elsewhere:
                print(f"    type  {name:<32} {rel}:{ln}")
            for rel, t, name, ln in fields:
                print(f"    field {t}.{name:<40} {rel}:{ln}")
    print(f"{'engine + game':<20} {total['types']:>12} {total['found']:>12} {100 * total['found'] / max(total['types'], 1):>5.0f}% "
          f"{total['fields']:>23} {total['lines']:>10} {1000 * total['fields'] / max(total['lines'], 1):>9.1f}")


if __name__ == "__main__":
    main()
