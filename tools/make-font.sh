#!/bin/sh
# Builds content/fonts/TumbledollSans-Bold.otf: a subset of Debian's Noto Sans CJK Bold (OFL)
# holding only the characters the game draws, plus the licence and a README beside it.
# Needs: apt-get install -y fonts-noto-cjk python3-fonttools
# Runs with Debian's own python3, which is where python3-fonttools installs.
set -eu
cd "$(dirname "$0")/.."
PYTHON="${PYTHON:-/usr/bin/python3}"
collection="$(dpkg -L fonts-noto-cjk 2>/dev/null | grep '/NotoSansCJK-Bold\.ttc$' | head -n 1 || true)"
if [ -z "$collection" ] || [ ! -f "$collection" ]; then
    echo "make-font: NotoSansCJK-Bold.ttc not found; install it with: apt-get install -y fonts-noto-cjk" >&2
    exit 1
fi
if ! "$PYTHON" -c 'import fontTools' 2>/dev/null; then
    echo "make-font: $PYTHON has no fontTools; install it with: apt-get install -y python3-fonttools" >&2
    exit 1
fi
version="$(dpkg-query -W -f='${Version}' fonts-noto-cjk)"
tools_version="$(dpkg-query -W -f='${Version}' python3-fonttools)"
copyright="$(dpkg -L fonts-noto-cjk | grep '/copyright$' | head -n 1)"
exec "$PYTHON" tools/make-font.py \
    --collection "$collection" --font-number "${FONT_NUMBER:-0}" \
    --package-version "$version" --fonttools-version "$tools_version" \
    --licence-source "$copyright" \
    --extra tools/font-extra-chars.txt --lang-folder content/lang \
    --output content/fonts/TumbledollSans-Bold.otf
