#!/usr/bin/env bash
# The pilot's table: every level 0..19 for seeds 1..5, headless, several at once. Prints one line per game and,
# per level, wins, the median time to win as a share of the limit, health left and points by source.
# usage: bench/autoplay.sh [LEVELS] [SEEDS] [PARALLEL]    e.g. bench/autoplay.sh "0 1 6" "1 2" 4
set -uo pipefail
cd "$(dirname "$0")/.."
levels=${1:-$(seq -s ' ' 0 19)}
seeds=${2:-1 2 3 4 5}
parallel=${3:-6}
dotnet build -c Release app -v q -nologo >/dev/null || exit 1
work=$(mktemp -d)
# Play a copy, so a build during the run does not change the game under it.
cp -r app/bin/Release/net10.0 "$work/game"
game=$work/game/ironshift
for l in $levels; do for s in $seeds; do echo "$l $s"; done; done \
  | xargs -P "$parallel" -n 2 sh -c '"$0" --headless --autoplay --level "$1" --seed "$2" --data-dir "'"$work"'/$1-$2" --seconds 400 2>/dev/null | grep "^autoplay:"' "$game" \
  | sort -t' ' -k3,3n -k5,5n | tee "$work/games.txt"
echo
awk '
  function num(re,   t) { if (match($0, re)) { t = substr($0, RSTART, RLENGTH); gsub(/[^0-9.-]/, "", t); return t + 0 } return 0 }
  { level = $3 + 0; games[level]++
    if ($0 ~ / won in /) { wins[level]++; shares[level, wins[level]] = num("[(][0-9]+ % of the limit") }
    health[level] += num("health [0-9.-]+")
    if (match($0, /points [0-9]+ [(].*[)]$/)) pts[level] = pts[level] "; " substr($0, RSTART + 7, RLENGTH - 7) }
  END { printf "%-5s %-5s %-14s %-11s %s\n", "level", "wins", "median % limit", "mean health", "points by source (per game)"
        for (l = 0; l <= 19; l++) if (games[l]) {
          n = wins[l] + 0; med = "-"
          if (n) { for (i = 1; i <= n; i++) v[i] = shares[l, i]
                   for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
                   med = v[int((n + 1) / 2)] }
          printf "%-5d %d/%-3d %-14s %-11.0f %s\n", l, n, games[l], med, health[l] / games[l], substr(pts[l], 3) } }' "$work/games.txt"
rm -rf "$work"
