#!/usr/bin/env bash
# Lists which of the engine's folders uses which, and reports loops between them.
# An arrow A -> B means code under src/Mawpole.Engine/A names the namespace Mawpole.Engine.B:
# in a using line, a qualified name (Mawpole.Engine.B.X, Engine.B.X or B.X), or its own
# namespace line (a part of a B type kept under A). The engine has no global usings, so these
# are the only ways one folder can reach another's types.
# Prints the arrows with the files behind them (every file with --files); exits 1 on a loop.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
engine="$root/src/Mawpole.Engine"
mapfile -t files < <(cd "$engine" && find . -name '*.cs' -not -path './obj/*' -not -path './bin/*' | sed 's|^\./||' | sort)
folders="$(cd "$engine" && find . -mindepth 1 -maxdepth 1 -type d -not -name obj -not -name bin | sed 's|^\./||' | tr '\n' ' ')"
verbose=0; [[ "${1:-}" == "--files" ]] && verbose=1

cd "$engine"
awk -v folders="$folders" '
  BEGIN { n = split(folders, fl, " "); for (i = 1; i <= n; i++) is_folder[fl[i]] = 1 }
  FNR == 1 { split(FILENAME, p, "/"); from = p[1]; in_block = 0 }
  {
    # Code only: drop comments and string and character literals.
    line = $0
    if (in_block) { if (sub(/^.*\*\//, "", line)) in_block = 0; else next }
    gsub(/\/\*.*\*\//, " ", line)
    if (sub(/\/\*.*$/, "", line)) in_block = 1
    gsub(/"([^"\\]|\\.)*"/, "\"\"", line)
    gsub(/'\''([^'\''\\]|\\.)*'\''/, "'\'''\''", line)
    sub(/\/\/.*$/, "", line)
    # Mark the engine prefix: what follows it is a folder for certain.
    line = " " line
    gsub(/[^A-Za-z0-9_.@](Mawpole\.)?Engine\./, " @", line)
    while (match(line, /[A-Za-z_][A-Za-z0-9_]*/)) {
      word = substr(line, RSTART, RLENGTH); before = substr(line, RSTART - 1, 1)
      line = substr(line, RSTART + RLENGTH)
      if ((before == "@" || (before !~ /[A-Za-z0-9_.]/ && line ~ /^[[:space:]]*\./)) && word in is_folder && word != from)
        hit[from " " word " " FILENAME] = 1
    }
  }
  END { for (k in hit) print k }
' "${files[@]}" |
sort -u |
awk -v verbose="$verbose" '
  { arrow = $1 " -> " $2; if (!(arrow in count)) order[++n] = arrow
    count[arrow]++; if (verbose || count[arrow] <= 3) list[arrow] = list[arrow] " " $3
    edge[$1, $2] = 1; node[$1] = 1; node[$2] = 1 }
  END {
    for (a = 1; a <= n; a++)
      printf "%-24s %3d file(s):%s%s\n", order[a], count[order[a]], list[order[a]], (count[order[a]] > 3 && !verbose) ? " ..." : ""
    # Transitive closure: a folder that reaches itself sits on a loop.
    for (k in node) for (i in node) for (j in node)
      if (((i, k) in edge) && ((k, j) in edge)) edge[i, j] = 1
    loops = 0
    for (i in node) if (((i, i) in edge) && !(i in done)) {
      members = ""
      for (j in node) if (((i, j) in edge) && ((j, i) in edge)) { members = members " " j; done[j] = 1 }
      printf "LOOP:%s\n", members; loops++
    }
    if (loops == 0) print "no loop"
    exit (loops > 0)
  }'
