#!/usr/bin/env bash
# Two copies of the game on one data folder while its lock is attacked; nothing saved may be lost.
#
#   tools/lock-attacks.sh [TRIALS]      (TRIALS a kind, default 40)
#
# Kinds of attack:
#   folder   skitter.lock is a folder with something in it: neither copy can lock, so neither saves
#   link     skitter.lock is a link into a missing folder (a lock file no one can open): the same
#   deleted  skitter.lock is deleted while the first copy plays; the second starts 2.5 s later
#            (the first has made it again by then): only the first saves
# Each trial: the first copy plays bot rounds headless, the second one round meanwhile. Afterwards
# the saved record must be the one from before the trial (folder, link) or the first copy's own
# (deleted): never the second copy's, never a mix. Prints the kills of each kind and exits non-zero
# on any loss.
set -euo pipefail
cd "$(dirname "$0")/.."
trials="${1:-40}"
dotnet build src/Game -c Release -nologo -v quiet >/dev/null
work=$(mktemp -d /tmp/skitter-lock-attacks.XXXXXX)
trap 'rm -rf "$work"' EXIT
# A copy of the build, so a rebuild meanwhile changes nothing under the trials.
cp -r src/Game/bin/Release/net10.0 "$work/game"
game=(dotnet "$work/game/Skitter.dll" --headless --bot --games-service off)

record() { python3 -c 'import json,sys; s=json.load(open(sys.argv[1])); p=json.loads(s["strings"].get("Player","{}") or "{}"); print(p.get("coin",0), p.get("collectCoins",0), p.get("bestScore",0))' "$1/settings.json"; }
summary_coin() { grep '^{"frames"' "$1" | tail -n 1 | python3 -c 'import json,sys; print(json.loads(sys.stdin.read())["record"]["coin"])'; }

status=0
for kind in folder link deleted; do
  lost=0
  for ((t = 1; t <= trials; t++)); do
    dir="$work/$kind-$t"
    "${game[@]}" --rounds 1 --seed "$t" --data-dir "$dir" >/dev/null 2>&1
    before=$(record "$dir")
    case "$kind" in
      folder) rm -f "$dir/skitter.lock"; mkdir "$dir/skitter.lock"; touch "$dir/skitter.lock/note" ;;
      link) rm -f "$dir/skitter.lock"; ln -s "$dir/missing/skitter.lock" "$dir/skitter.lock" ;;
    esac
    frames=$([ "$kind" = deleted ] && echo 1500000 || echo 300000)
    "${game[@]}" --frames "$frames" --seed $((t + 100)) --data-dir "$dir" >"$work/a.out" 2>"$work/a.err" &
    a=$!
    if [ "$kind" = deleted ]; then
      for _ in $(seq 100); do [ -f "$dir/skitter.lock" ] && break; sleep 0.05; done
      sleep 1; rm -f "$dir/skitter.lock"; sleep 2.5
    else
      sleep 1
    fi
    "${game[@]}" --rounds 1 --seed $((t + 200)) --data-dir "$dir" >"$work/b.out" 2>"$work/b.err"
    kill -0 "$a" 2>/dev/null || { echo "$kind trial $t: the first copy ended before the second did; make it play longer" >&2; status=1; }
    wait "$a"
    after=$(record "$dir")
    if [ "$kind" = deleted ]; then
      want_coin=$(summary_coin "$work/a.out")
      [ "${after%% *}" = "$want_coin" ] || { lost=$((lost + 1)); echo "$kind trial $t: saved coins ${after%% *}, the first copy had $want_coin" >&2; }
      grep -q "another copy" "$work/b.err" || echo "$kind trial $t: the second copy did not find the folder held (made again too late?)" >&2
    else
      [ "$after" = "$before" ] || { lost=$((lost + 1)); echo "$kind trial $t: saved record '$after', before '$before'" >&2; }
    fi
    rm -rf "$dir"
  done
  echo "lock-attacks: $kind: $trials trials, $lost lost"
  [ "$lost" -eq 0 ] || status=1
done
exit $status
