# Sourced by ./play and ./test: installs the Debian packages Moonhost needs, only those that are absent.
# The .NET SDK is expected on PATH; everything from NuGet comes in through the normal restore.

MOONHOST_APT_PACKAGES=(
  cmake gcc pkg-config            # the native script library
  liblua5.3-dev lua-lpeg-dev lua-socket-dev libenet-dev libenet7 lua5.3
  fonts-wqy-microhei fontconfig   # the default UI font (Latin and CJK) and the fallback search
  xvfb xauth libgl1-mesa-dri      # real-window tests without a display
  libasound2                      # the window back end's sound output (without it games run silent)
  openssl                         # the TLS peer of the channel tests
)

moonhost_install_deps() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "moonhost: the .NET 10 SDK is needed (dotnet on PATH); install it and run this again." >&2
    return 1
  fi
  local missing=()
  for p in "${MOONHOST_APT_PACKAGES[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  echo "moonhost: installing missing packages: ${missing[*]}"
  local sudo=""
  [ "$(id -u)" -ne 0 ] && sudo="sudo"
  $sudo apt-get update -qq && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null
}
