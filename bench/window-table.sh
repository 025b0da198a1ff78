#!/usr/bin/env bash
# The window's figures at the caps, as one table: frames a second in each 150-frame stretch of the caps
# showcase, where the melee's frame goes (step, batches, GL calls, effects, interface, present, the game
# thread's CPU), triangles and instances drawn, the frame that switches to the game scene, the bytes of a
# steady frame, and the other scenes' frame rates, each run with the load average beside it.
#
#   bench/window-table.sh                 this tree, twice
#   bench/window-table.sh OTHER_TREE      this tree and another checkout (any with the frame stretches), in turn, twice
#
# Needs a display or xvfb-run, and the .NET SDK. The figures move with the machine's other work: run it on a
# quiet machine, and read the load averages.
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
trees=("$here")
if [ $# -gt 0 ]; then trees=("$(cd "$1" && pwd)" "$here"); fi
rounds=${ROUNDS:-2}
width=720 height=1280
run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x720x24" "$@"; fi
}
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

for t in "${trees[@]}"; do
  (cd "$t" && dotnet build -c Release tools/Staging -v q -nologo >/dev/null && dotnet build -c Release src/Desktop -v q -nologo >/dev/null)
done

load() { cut -d' ' -f1 /proc/loadavg 2>/dev/null || uptime | sed 's/.*average[s]*: *//; s/,.*//'; }

echo "| round | tree | load | caps: fps per stretch | melee (last 4 stretches): step, build, gl, passes, overlays, present; cpu ms | triangles, instances | bytes/steady frame | switch frame, slowest after (ms) | game, army, level-5 fps |"
echo "|---|---|---|---|---|---|---|---|---|"
for round in $(seq 1 "$rounds"); do
  for t in "${trees[@]}"; do
    staging="$t/tools/Staging/bin/Release/net10.0/Kestrune.Staging.dll"
    game="$t/src/Desktop/bin/Release/net10.0/Kestrune.Desktop.dll"
    l0=$(load)
    rm -rf "$work/caps"
    run dotnet "$staging" --data-dir "$work/caps" --showcase caps --seed 1 --width $width --height $height --frames 1800 > "$work/caps.txt" 2>&1 || true
    fps=$(awk '/^ +[0-9]+: /{printf "%s ", $2}' "$work/caps.txt")
    melee=$(awk -F'|' '/^ +[0-9]+: /{n++; line[n]=$2; tri[n]=$3} END{for(i=n-3;i<=n;i++){split(line[i],p," "); for(k=1;k<=8;k++){gsub(";","",p[k]); s[k]+=p[k]}; split(tri[i],q," "); a+=q[1]; b+=q[2]} printf "%.2f %.2f %.2f %.2f %.2f %.2f; %.2f | %.0f, %.0f", s[1]/4, s[2]/4, s[3]/4, s[4]/4, s[5]/4, s[6]/4, s[7]/4, a/4, b/4}' "$work/caps.txt")
    bytes=$(sed -n 's/.*, \([0-9]*\) bytes allocated per steady frame.*/\1/p' "$work/caps.txt")
    rm -rf "$work/game"
    run dotnet "$game" --data-dir "$work/game" --seed 1 --width $width --height $height --frames 600 > "$work/game.txt" 2>&1 || true
    switch=$(sed -n 's/.*the switch frame \([0-9.]*\) ms, the slowest of the [0-9]* after it \([0-9.]*\) ms.*/\1, \2/p' "$work/game.txt")
    gfps=$(sed -n 's/.*MSAA [a-z0-9]*: \([0-9.]*\) fps.*/\1/p' "$work/game.txt" | head -1)
    run dotnet "$staging" --smoke-scenes 3 --data-dir "$work/army" --seed 1 --width $width --height $height --frames 600 > "$work/army.txt" 2>&1 || true
    afps=$(sed -n 's/.*MSAA [a-z0-9]*: \([0-9.]*\) fps.*/\1/p' "$work/army.txt" | head -1)
    # the caps showcase left a level-5 save with every barrack full
    run dotnet "$game" --data-dir "$work/caps" --seed 1 --width $width --height $height --frames 600 > "$work/level5.txt" 2>&1 || true
    lfps=$(sed -n 's/.*MSAA [a-z0-9]*: \([0-9.]*\) fps.*/\1/p' "$work/level5.txt" | head -1)
    l1=$(load)
    echo "| $round | $(basename "$t") | $l0 / $l1 | $fps| ${melee%% |*} | ${melee##*| } | $bytes | ${switch:-n/a} | ${gfps:-?}, ${afps:-?}, ${lfps:-?} |"
  done
done
