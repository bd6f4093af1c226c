#!/usr/bin/env bash
# Lists which of the engine's folders uses which, and reports loops between them.
# An arrow A -> B means code under src/Mawpole.Engine/A names something from B: a using line,
# a qualified name (Mawpole.Engine.B.X or B.X), or a type declared under B.
# A type belongs to the folder of its namespace; types of the file's own folder win over
# same-named ones elsewhere.
# Prints the arrows with the files behind them (every file with --files); exits 1 on a loop.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
engine="$root/src/Mawpole.Engine"
mapfile -t files < <(cd "$engine" && find . -name '*.cs' -not -path './obj/*' -not -path './bin/*' | sed 's|^\./||' | sort)
folders="$(cd "$engine" && find . -mindepth 1 -maxdepth 1 -type d -not -name obj -not -name bin | sed 's|^\./||' | tr '\n' ' ')"

verbose=0; [[ "${1:-}" == "--files" ]] && verbose=1
cd "$engine"
awk -v folders="$folders" '
  function folder_of(path,   p) { split(path, p, "/"); return p[1] }
  # Code only: drop comments and string literals.
  function code(line) {
    if (in_block) { if (sub(/^.*\*\//, "", line)) in_block = 0; else return "" }
    gsub(/\/\*.*\*\//, "", line)
    if (sub(/\/\*.*$/, "", line)) in_block = 1
    gsub(/"([^"\\]|\\.)*"/, "\"\"", line)
    gsub(/'\''([^'\''\\]|\\.)*'\''/, "'\'''\''", line)
    sub(/\/\/.*$/, "", line)
    return line
  }
  BEGIN { n = split(folders, fl, " "); for (i = 1; i <= n; i++) is_folder[fl[i]] = 1 }
  FNR == 1 { pass = (FILENAME == first) ? pass + 1 : pass; if (pass == 0) { pass = 1; first = FILENAME }
             from = folder_of(FILENAME); in_block = 0 }
  pass == 1 {
    line = code($0)
    # A type belongs to the folder of its namespace (a partial part may sit elsewhere).
    if (FNR == 1) home = from
    if (match(line, /^[[:space:]]*namespace[[:space:]]+Mawpole\.Engine\.[A-Za-z]+/)) { home = substr(line, RSTART, RLENGTH); sub(/.*\./, "", home) }
    while (match(line, /(class|struct|interface|enum|record)[[:space:]]+[A-Za-z_][A-Za-z0-9_]*/)) {
      decl = substr(line, RSTART, RLENGTH); sub(/^[a-z]+[[:space:]]+/, "", decl)
      owner[decl, home] = 1; where[decl] = (decl in where && where[decl] != home) ? "?" : home
      line = substr(line, RSTART + RLENGTH)
    }
    if (match(line, /delegate[[:space:]]+[A-Za-z0-9_<>,. ?]+[[:space:]]+[A-Za-z_][A-Za-z0-9_]*[[:space:]]*[(<]/)) {
      decl = substr(line, RSTART, RLENGTH); sub(/[[:space:]]*[(<]$/, "", decl); sub(/^.*[[:space:]]/, "", decl)
      owner[decl, home] = 1; where[decl] = home
    }
    next
  }
  {
    line = code($0)
    if (line ~ /^[[:space:]]*namespace[[:space:]]/) next
    while (match(line, /Mawpole\.Engine\.[A-Za-z]+/)) {
      to = substr(line, RSTART + 15, RLENGTH - 15); line = substr(line, 1, RSTART - 1) " " substr(line, RSTART + RLENGTH)
      if (to != from) hit[from " -> " to, FILENAME] = 1
    }
    rest = line
    while (match(rest, /[A-Za-z_][A-Za-z0-9_]*/)) {
      word = substr(rest, RSTART, RLENGTH); before = substr(rest, RSTART - 1, 1)
      rest = substr(rest, RSTART + RLENGTH)
      if (before == "." || before ~ /[A-Za-z0-9_@]/) continue
      to = ""
      if ((word, from) in owner) continue
      if (word in where && where[word] != "?") to = where[word]
      else if (word in is_folder && substr(rest, 1, 1) == ".") to = word
      if (to != "" && to != from) hit[from " -> " to, FILENAME] = 1
    }
  }
  END { for (k in hit) { split(k, kv, SUBSEP); split(kv[1], ab, " -> "); print ab[1], ab[2], kv[2] } }
' "${files[@]}" "${files[@]}" |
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
