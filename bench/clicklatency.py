#!/usr/bin/env python3
"""Press to the first changed pixel in a window, over the X server: a press and release sent through XTest on a
connection of our own, then a small rectangle of the screen read back (XGetImage) until it differs.
Usage: clicklatency.py NAME CLICK_X CLICK_Y RECT_X RECT_Y RECT_W RECT_H TRIALS [--twice]
Coordinates are relative to the window named NAME. --twice clicks the same place again after each measured click
(the game puts the lifted tube down), not measured. Prints one latency in ms a line."""
import ctypes, random, subprocess, sys, time

x11 = ctypes.CDLL("libX11.so.6")
xtst = ctypes.CDLL("libXtst.so.6")
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XDefaultRootWindow.restype = ctypes.c_ulong
x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x11.XGetImage.restype = ctypes.c_void_p
x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
x11.XDestroyImage = None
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

name, cx, cy, rx, ry, rw, rh, trials = sys.argv[1], *map(int, sys.argv[2:9])
twice = "--twice" in sys.argv
wid = subprocess.check_output(["xdotool", "search", "--sync", "--name", name]).split()[0]
geo = dict(l.split("=") for l in subprocess.check_output(["xdotool", "getwindowgeometry", "--shell", wid]).decode().split())
wx, wy = int(geo["X"]), int(geo["Y"])
d = x11.XOpenDisplay(None)
root = x11.XDefaultRootWindow(d)

def grab():
    img = x11.XGetImage(d, root, wx + rx, wy + ry, rw, rh, 0xFFFFFFFF, 2)
    im = ctypes.cast(img, ctypes.POINTER(XImage)).contents
    data = ctypes.string_at(im.data, im.bytes_per_line * im.height)
    x11.XFree(im.data); x11.XFree(img)
    return data

def press(down):
    xtst.XTestFakeButtonEvent(d, 1, 1 if down else 0, 0)
    x11.XFlush(d)

def click():
    press(True)
    time.sleep(0.02)
    press(False)

xtst.XTestFakeMotionEvent(d, -1, wx + cx, wy + cy, 0)
x11.XSync(d, 0)
time.sleep(1.0)
for _ in range(trials):
    time.sleep(0.6 + random.random() * 0.05)
    before = grab()
    # Timed from the press, released once the screen has changed: a press and release sent together fall
    # between two of raylib's polls, and a bare loop would never see them.
    t0 = time.perf_counter()
    press(True)
    while grab() == before:
        if time.perf_counter() - t0 > 2:
            break
    print(f"{(time.perf_counter() - t0) * 1000:.2f}", flush=True)
    press(False)
    if twice:
        time.sleep(0.8)
        click()
