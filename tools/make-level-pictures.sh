#!/bin/sh
# Renders the level list's pictures, content/images/levelN.png, from the levels themselves: the
# game opens each level without its display under Xvfb and saves a frame. A level without a
# picture shows its sky colour in the list instead.
# Needs: xvfb-run (apt-get install -y xvfb xauth), and a built game: dotnet build -c Release src/Tumbledoll -o out/bin
set -eu
cd "$(dirname "$0")/.."
game="${GAME:-out/bin/tumbledoll.dll}"
if [ ! -f "$game" ]; then
    echo "make-level-pictures: $game not found; build it with: dotnet build -c Release src/Tumbledoll -o out/bin" >&2
    exit 1
fi
mkdir -p content/images
count=$(python3 -c 'import json; print(len(json.load(open("content/catalogue.json"))["levels"]))')
n=0
while [ "$n" -lt "$count" ]; do
    id=$(python3 -c "import json; c=json.load(open('content/catalogue.json')); print(json.load(open('content/' + c['levels'][$n]))['levelID'])")
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --level "$n" --hide-hud --width 576 --height 324 \
        --screenshot "content/images/level$id.png" --frames 40 >/dev/null 2>&1
    echo "content/images/level$id.png"
    n=$((n + 1))
done
