#!/usr/bin/env bash
# Runs every test project. The window tests need an X display, so the run goes through a virtual one
# (Xvfb); they send real input through the XTEST extension (libXtst). Extra arguments go to dotnet test.
set -eu
cd "$(dirname "$0")"
tools/native-deps.sh xvfb xauth libxtst6
# A test host that hangs (a window that never answers) is ended after 10 minutes and counts as failed.
exec xvfb-run -a -s "-screen 0 1280x720x24" dotnet test ShoppingTrip.slnx --blame-hang-timeout 10m --blame-hang-dump-type none "$@"
