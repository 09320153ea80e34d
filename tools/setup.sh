# Shared set-up of run.sh and test.sh: the system packages the game and its tests use.
# Fonts: Noto (Latin, Cyrillic, Vietnamese, Thai), WenQuanYi Micro Hei (Chinese, Japanese, Korean) and
# Noto Color Emoji (emoji in names and chat).
# Xvfb, xdotool and ImageMagick drive the window in the end-to-end tests.
REQUIRED_PACKAGES="fonts-noto-core fonts-wqy-microhei fonts-noto-color-emoji xvfb xauth xdotool imagemagick libgl1 libgl1-mesa-dri libasound2 postgresql"

setup_system_packages() {
  local missing=""
  for p in $REQUIRED_PACKAGES; do
    dpkg -s "$p" >/dev/null 2>&1 || missing="$missing $p"
  done
  if [ -n "$missing" ]; then
    echo "Installing system packages:$missing"
    local sudo=""
    [ "$(id -u)" -ne 0 ] && sudo="sudo"
    $sudo apt-get update -q
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -q $missing
  fi
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET 10 SDK is needed (dotnet on PATH); install it from Microsoft's Debian packages first." >&2
    exit 1
  fi
}
