#!/usr/bin/env bash
# Screenshots of every level of one commit, portrait (540x960) and landscape (1920x1080), at fixed
# frame times during each level's solution (the start screen, the level before the first tap, two
# moments of the fall, the win, the result screen twice), to compare two builds pixel for pixel.
#
#   bench/level-shots.sh COMMIT OUT_DIR [TIMES_FILE]
#
# Builds COMMIT in a temporary worktree (/tmp/shots-HASH, removed afterwards) and writes
# OUT_DIR/540x960/*.png and OUT_DIR/1920x1080/*.png, OUT_DIR/times.txt (the times used: TIMES_FILE
# when given, so two commits show the same frames, else this commit's own) and OUT_DIR/own-times.txt
# (this commit's own plan: its win times). When TIMES_FILE is OLD_DIR/times.txt of an earlier run,
# the pictures are also compared with OLD_DIR's, into OUT_DIR/diff/SIZE (summary.tsv and a
# difference picture for each picture that differs). Compare any two runs with
#
#   B=bench/EggTumble.Bench/bin/Release/net10.0/EggTumble.Bench
#   $B shots --compare OLD/540x960 NEW/540x960 --out DIFF/540x960
#
# Needs Xvfb (xvfb-run). A commit whose shots tool cannot read a times file gets this checkout's.
set -euo pipefail

if [ $# -lt 2 ] || [ $# -gt 3 ]; then
    sed -n '2,20p' "$0" >&2
    exit 2
fi
commit=$1
out=$2
times=${3:-}
here=$(cd "$(dirname "$0")" && pwd)
repo=$(git -C "$here" rev-parse --show-toplevel)
hash=$(git -C "$repo" rev-parse --short=10 "$commit^{commit}")
tree=/tmp/shots-$hash

mkdir -p "$out"
out=$(cd "$out" && pwd)
if [ -n "$times" ]; then times=$(cd "$(dirname "$times")" && pwd)/$(basename "$times"); fi

git -C "$repo" worktree add --detach "$tree" "$hash" >/dev/null
trap 'git -C "$repo" worktree remove --force "$tree"' EXIT

frames=$tree/bench/EggTumble.Bench/Frames
if ! grep -q -- '--times-file' "$frames/LevelShots.cs"; then
    cp "$here/EggTumble.Bench/Frames/LevelShots.cs" "$here/EggTumble.Bench/Frames/ShotCompare.cs" "$frames/"
    echo "$hash: shots tool taken from $(git -C "$repo" rev-parse --short=10 HEAD)" >&2
fi
dotnet build -c Release "$tree/bench/EggTumble.Bench" -v quiet -nologo >"$out/build.log" 2>&1 || { tail -20 "$out/build.log" >&2; exit 1; }
bench=$tree/bench/EggTumble.Bench/bin/Release/net10.0/EggTumble.Bench

git -C "$repo" log -1 --format='%H %ci %s' "$hash" >"$out/commit.txt"
"$bench" shots --plan "$out/own-times.txt"
if [ -n "$times" ]; then cp "$times" "$out/times.txt"; else cp "$out/own-times.txt" "$out/times.txt"; fi

status=0
for size in 540x960 1920x1080; do
    rm -rf "${out:?}/$size"
    xvfb-run -a -s "-screen 0 1920x1080x24" "$bench" shots --out "$out/$size" --size "$size" --times-file "$out/times.txt" \
        >"$out/$size.log" 2>&1 || { echo "shots at $size failed (see $out/$size.log)" >&2; status=1; }
done
echo "$hash: $(find "$out" -name '*.png' | wc -l) pictures in $out"
old=$(dirname "${times:-/nonexistent/times.txt}")
for size in 540x960 1920x1080; do
    [ -d "$old/$size" ] || continue
    "$bench" shots --compare "$old/$size" "$out/$size" --out "$out/diff/$size" >/dev/null || true
    awk -F'\t' -v size="$size" 'NR > 1 && $3 != "0" { n++; print size "/" $0 } END { print size ": " n + 0 " of " NR - 1 " pictures differ from '"$old"'" }' "$out/diff/$size/summary.tsv"
done
exit $status
