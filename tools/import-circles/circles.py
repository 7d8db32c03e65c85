#!/usr/bin/env python3
"""Lists the import circles between the folders of src/Game, read from the sources' type references.

Each folder is a unit (a loose file at the root of src/Game is a unit of its own). A file depends on another when
it names a type declared there. The scene builder (Scene/) and the composition root (GameScope, ApplicationStart)
reference everything they put together, so it prints first every reference from the game's logic into them, then
the folders of the game's logic that reach each other (strongly connected components), and for each two of them
that name each other the file references of the lighter direction, the ones that close the circle:

    game logic -> scene builder or composition root:
      PartSlots.cs -> Scene/Models/CarModel.cs: CarModel
    circles between the folders of the game's logic:
      Core/CameraLogic <-> Core/Gameplay
        Core/CameraLogic <-> Core/Gameplay (2 and 1 file references), closed by:
          Core/Gameplay/FinishTrigger.cs -> Core/CameraLogic/CameraFinishTrigger.cs: CameraFinishTrigger

A heuristic, not a compiler: comments and string literals are dropped, then every identifier not after a dot and not a member
name of the file itself that is the name of a type declared in exactly one file (or, for names declared more than once, in a namespace the file opens with a
using or lives in) counts as a reference. Usage: python3 tools/import-circles/circles.py [SOURCE_DIR]
"""
import os
import re
import sys
from collections import defaultdict

ROOT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "..", "src", "Game")
ROOT = os.path.normpath(ROOT)

DECL = re.compile(r"\b(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\],\s?]+?)\s+(\w+)")
NAMESPACE = re.compile(r"^\s*namespace\s+([\w.]+)", re.M)
USING = re.compile(r"^\s*(?:global\s+)?using\s+(?:static\s+)?([\w.]+)\s*;", re.M)
BUILDERS = {os.path.join("Core", "GameScope.cs"), os.path.join("Core", "ApplicationStart.cs")}
IDENT = re.compile(r"(?<![.\w])[A-Z]\w*\b")
MEMBER = re.compile(r"(\b(?:public|private|internal|protected)\b[^;{}=()]*?\s)(\w+)(\s*(?:=>|\{|;|=|\())")


def strip(text):
    """Drops comments, strings and chars, keeping identifiers of code only."""
    out = re.sub(r"//[^\n]*", " ", text)
    out = re.sub(r"/\*.*?\*/", " ", out, flags=re.S)
    out = re.sub(r'@"(?:[^"]|"")*"', '""', out)
    out = re.sub(r'\$?"(?:\\.|[^"\\\n])*"', '""', out)
    out = re.sub(r"'(?:\\.|[^'\\\n])'", "' '", out)
    return out


def unit_of(rel):
    folder = os.path.dirname(rel)
    return folder if folder else rel


def main():
    files = {}
    for dirpath, dirnames, filenames in os.walk(ROOT):
        dirnames[:] = [d for d in dirnames if d not in ("bin", "obj")]
        for name in filenames:
            if name.endswith(".cs"):
                path = os.path.join(dirpath, name)
                with open(path, encoding="utf-8-sig") as f:
                    files[os.path.relpath(path, ROOT)] = strip(f.read())

    declared = defaultdict(set)  # type name -> files
    namespace_of = {}
    usings = {}
    for rel, code in files.items():
        m = NAMESPACE.search(code)
        namespace_of[rel] = m.group(1) if m else ""
        usings[rel] = set(USING.findall(code))
        for name in DECL.findall(code):
            declared[name].add(rel)

    def resolve(rel, name):
        owners = declared.get(name)
        if not owners:
            return None
        if len(owners) == 1:
            return next(iter(owners))
        if rel in owners:
            return rel
        seen = {namespace_of[rel], ""} | usings[rel]
        near = [o for o in owners if namespace_of[o] in seen]
        return near[0] if len(near) == 1 else None

    refs = defaultdict(set)  # (from file, to file) -> names
    for rel, code in files.items():
        # A member that shares a type's name (a FinishWindow property) is no reference; its type still is.
        code = MEMBER.sub(lambda m: m.group(1) + m.group(3), code)
        for name in set(IDENT.findall(code)):
            owner = resolve(rel, name)
            if owner and owner != rel:
                refs[(rel, owner)].add(name)

    # The scene builder and the composition root put everything together: edges out of them are expected, an edge
    # into them from the game's logic closes a circle through everything they build.
    def is_builder(rel):
        return rel.startswith("Scene" + os.sep) or rel in BUILDERS

    into_builders = sorted((a, b, n) for (a, b), n in refs.items() if is_builder(b) and not is_builder(a))
    print("game logic -> scene builder or composition root:")
    for a, b, names in into_builders:
        print(f"  {a} -> {b}: {', '.join(sorted(names))}")
    if not into_builders:
        print("  none")

    graph = defaultdict(set)
    edges = defaultdict(list)
    for (a, b), names in refs.items():
        if is_builder(a) or is_builder(b):
            continue
        ua, ub = unit_of(a), unit_of(b)
        if ua != ub:
            graph[ua].add(ub)
            edges[(ua, ub)].append((a, b, names))

    # Tarjan's strongly connected components over the folder graph of the game's logic.
    index, low, stack, on_stack, comps = {}, {}, [], set(), []
    counter = [0]

    def visit(v):
        index[v] = low[v] = counter[0]
        counter[0] += 1
        stack.append(v)
        on_stack.add(v)
        for w in sorted(graph[v]):
            if w not in index:
                visit(w)
                low[v] = min(low[v], low[w])
            elif w in on_stack:
                low[v] = min(low[v], index[w])
        if low[v] == index[v]:
            comp = []
            while True:
                w = stack.pop()
                on_stack.discard(w)
                comp.append(w)
                if w == v:
                    break
            comps.append(sorted(comp))

    for v in sorted(set(graph) | {u for vs in graph.values() for u in vs}):
        if v not in index:
            visit(v)

    circles = sorted(c for c in comps if len(c) > 1)
    print("circles between the folders of the game's logic:")
    if not circles:
        print("  none")
    for comp in circles:
        print("  " + " <-> ".join(comp))
        members = set(comp)
        # Each two folders that name each other, with the lighter direction's references: the ones that close it.
        for ua in comp:
            for ub in comp:
                if ua < ub and ub in graph[ua] and ua in graph[ub]:
                    there, back = edges[(ua, ub)], edges[(ub, ua)]
                    light = back if len(back) <= len(there) else there
                    print(f"    {ua} <-> {ub} ({len(there)} and {len(back)} file references), closed by:")
                    for a, b, names in sorted(light):
                        print(f"      {a} -> {b}: {', '.join(sorted(names))}")


main()
