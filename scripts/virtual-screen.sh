# A virtual X screen for the game's window on a machine without a display. Sourced by ./test and .ci/run.
#
#   display_answers                            true when $DISPLAY names an X server that answers
#   install_missing PACKAGE...                 installs the Debian packages of the list that are missing (as root),
#                                              or says what to install and fails
#   start_virtual_screen FOLDER                starts a virtual screen on a free display number, its log in FOLDER,
#                                              and exports DISPLAY; stop_virtual_screen ends it
#   use_display_or_start_virtual_screen FOLDER leaves an answering display alone, else installs and starts one

# The X server, its utilities (xdpyinfo) and Mesa's software OpenGL, which the window draws with.
virtual_screen_packages=(xvfb xauth x11-utils libgl1-mesa-dri libglx-mesa0 libgl1)
virtual_screen_pid=""

display_answers() {
    [[ -n "${DISPLAY:-}" ]] || return 1
    # Without the X utilities there is nothing to ask: trust the display a desktop session set.
    command -v xdpyinfo >/dev/null 2>&1 || return 0
    xdpyinfo >/dev/null 2>&1
}

install_missing() {
    if ! command -v dpkg-query >/dev/null 2>&1; then
        command -v Xvfb >/dev/null 2>&1 && command -v xdpyinfo >/dev/null 2>&1 && return 0
        echo "No X display answers and this is not a Debian machine: install Xvfb, xdpyinfo and Mesa's OpenGL (on Debian: $*), then run again." >&2
        return 1
    fi

    local missing=() package
    for package in "$@"; do
        dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
    done
    ((${#missing[@]} > 0)) || return 0
    if ((EUID != 0)); then
        echo "Missing packages: ${missing[*]}. Install them, then run again:" >&2
        echo "    sudo apt-get install -y ${missing[*]}" >&2
        return 1
    fi

    echo "Installing ${missing[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
}

start_virtual_screen() {
    local folder=$1 display=99 attempt
    for attempt in 1 2 3 4 5 6 7 8 9 10; do
        while [[ -e /tmp/.X${display}-lock || -e /tmp/.X11-unix/X${display} ]]; do
            display=$((display + 1))
        done
        # -noreset: without it the server resets whenever its last client leaves and refuses connections meanwhile.
        Xvfb ":${display}" -screen 0 1280x1024x24 -nolisten tcp -noreset >"$folder/xvfb.log" 2>&1 &
        virtual_screen_pid=$!
        for _ in $(seq 1 50); do
            # The lock file names the server that won the display number: another run may have taken it meanwhile.
            if DISPLAY=":${display}" xdpyinfo >/dev/null 2>&1 \
                && [[ "$(tr -d ' \n' <"/tmp/.X${display}-lock" 2>/dev/null)" == "$virtual_screen_pid" ]]; then
                export DISPLAY=":${display}"
                export LIBGL_ALWAYS_SOFTWARE=1
                echo "Virtual screen on ${DISPLAY}"
                return 0
            fi
            kill -0 "$virtual_screen_pid" 2>/dev/null || break
            sleep 0.2
        done
        stop_virtual_screen
        display=$((display + 1))
    done
    echo "The virtual screen did not start (attempt ${attempt}):" >&2
    cat "$folder/xvfb.log" >&2
    return 1
}

stop_virtual_screen() {
    [[ -n "$virtual_screen_pid" ]] || return 0
    kill "$virtual_screen_pid" 2>/dev/null || true
    wait "$virtual_screen_pid" 2>/dev/null || true
    virtual_screen_pid=""
}

use_display_or_start_virtual_screen() {
    display_answers && return 0
    echo "No X display answers${DISPLAY:+ at DISPLAY=${DISPLAY}}: the tests that open the game's window get a virtual screen."
    install_missing "${virtual_screen_packages[@]}"
    start_virtual_screen "$1"
}
