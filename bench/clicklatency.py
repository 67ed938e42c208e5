#!/usr/bin/env python3
"""Press to the first changed pixel in a window, over the X server: a press sent through XTest on a connection of
our own, then a small rectangle of the screen read back (XGetImage) until it differs; the release follows.
Usage: clicklatency.py NAME CLICK_X CLICK_Y RECT_X RECT_Y RECT_W RECT_H TRIALS [--twice]
Coordinates are relative to the window named NAME. --twice clicks the same place again after each measured click
(the game puts the lifted tube down), not measured, and the next press waits until the rectangle shows what it
showed before the first press. Every press waits until the whole window has stood still for a while, so nothing
that was still moving (a put-down, a pulse) is taken for the answer. The presses fall at phases spread evenly over
a 60 Hz frame, counted from the last change seen, so a loop that reads input once a frame waits its average half
frame in every run, not a lucky or unlucky draw of it. One untimed press comes first (it gives the first phase).
Prints one latency in ms a line; a press that changed nothing within 2 s is named on standard error and the
script exits 1 after the others."""
import ctypes, random, subprocess, sys, time

x11 = ctypes.CDLL("libX11.so.6")
xtst = ctypes.CDLL("libXtst.so.6")
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XDefaultRootWindow.restype = ctypes.c_ulong
x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x11.XGetImage.restype = ctypes.c_void_p
x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
x11.XFlush.argtypes = [ctypes.c_void_p]
x11.XSync.argtypes = [ctypes.c_void_p, ctypes.c_int]
x11.XFree.argtypes = [ctypes.c_void_p]
xtst.XTestFakeButtonEvent.argtypes = [ctypes.c_void_p, ctypes.c_uint, ctypes.c_int, ctypes.c_ulong]
xtst.XTestFakeMotionEvent.argtypes = [ctypes.c_void_p, ctypes.c_int, ctypes.c_int, ctypes.c_int, ctypes.c_ulong]

class XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int), ("format", ctypes.c_int),
                ("data", ctypes.c_void_p), ("byte_order", ctypes.c_int), ("bitmap_unit", ctypes.c_int),
                ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int), ("depth", ctypes.c_int),
                ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int)]

FRAME = 1 / 60
# How long the whole window must stay the same before a press, and how long it may take to get there.
STILL, SETTLE_LIMIT = 0.25, 10.0
# The least time between a press and the one before it (the bare loop's and the game's answer, the put-down).
GAP = 0.6
TIMEOUT = 2.0

name, cx, cy, rx, ry, rw, rh, trials = sys.argv[1], *map(int, sys.argv[2:9])
twice = "--twice" in sys.argv
wid = subprocess.check_output(["xdotool", "search", "--sync", "--name", name]).split()[0]
geo = dict(l.split("=") for l in subprocess.check_output(["xdotool", "getwindowgeometry", "--shell", wid]).decode().split())
wx, wy, ww, wh = int(geo["X"]), int(geo["Y"]), int(geo["WIDTH"]), int(geo["HEIGHT"])
d = x11.XOpenDisplay(None)
root = x11.XDefaultRootWindow(d)

def grab(x, y, w, h):
    img = x11.XGetImage(d, root, x, y, w, h, 0xFFFFFFFF, 2)
    im = ctypes.cast(img, ctypes.POINTER(XImage)).contents
    data = ctypes.string_at(im.data, im.bytes_per_line * im.height)
    x11.XFree(im.data); x11.XFree(img)
    return data

def rect():
    return grab(wx + rx, wy + ry, rw, rh)

def window():
    return grab(wx, wy, ww, wh)

def press(down):
    xtst.XTestFakeButtonEvent(d, 1, 1 if down else 0, 0)
    x11.XFlush(d)

def click():
    press(True)
    time.sleep(0.02)
    press(False)

def settle(want):
    """Until the whole window has not changed for STILL seconds (and the rectangle shows want, if given)."""
    start = time.perf_counter()
    last, since = window(), time.perf_counter()
    while time.perf_counter() - start < SETTLE_LIMIT:
        now = window()
        if now != last:
            last, since = now, time.perf_counter()
        elif time.perf_counter() - since >= STILL and (want is None or rect() == want):
            return
    sys.exit(f"{name}: the window did not come to rest within {SETTLE_LIMIT:.0f} s")

def sleep_until(t):
    left = t - time.perf_counter()
    if left > 0.002:
        time.sleep(left - 0.002)
    while time.perf_counter() < t:
        pass

def measure(at):
    """Presses at the time at; the ms from the press to the first change of the rectangle, or None."""
    before = rect()
    sleep_until(at)
    # Released once the screen has changed: a press and release sent together fall between two of raylib's
    # polls, and a bare loop would never see them.
    t0 = time.perf_counter()
    press(True)
    while rect() == before:
        if time.perf_counter() - t0 > TIMEOUT:
            press(False)
            return None, t0
    seen = time.perf_counter()
    press(False)
    return (seen - t0) * 1000, seen

xtst.XTestFakeMotionEvent(d, -1, wx + cx, wy + cy, 0)
x11.XSync(d, 0)
time.sleep(1.0)
settle(None)
rest = rect()
# Offsets into the frame after the last change seen, evenly spread, in random order.
phases = [(k + 0.5) / trials for k in range(trials)]
random.shuffle(phases)
missed = 0
last_change = None
for i in range(-1, trials):
    if twice and i >= 0:
        time.sleep(0.8)
        click()
    settle(rest if twice else None)
    now = time.perf_counter()
    if last_change is None:
        at = now + 0.005
    else:
        # The next frame boundary past the gap and the settling, counted from the last change on screen.
        base = max(now + 0.005, last_change + GAP) - last_change
        at = last_change + (int(base / FRAME) + 1 + phases[i]) * FRAME
    ms, seen = measure(at)
    if ms is None:
        missed += 1
        which = "the untimed first press" if i < 0 else f"press {i + 1}"
        print(f"{name}: {which} changed nothing within {TIMEOUT:.0f} s", file=sys.stderr, flush=True)
        continue
    last_change = seen
    if i >= 0:
        print(f"{ms:.2f}", flush=True)
if missed:
    sys.exit(1)
