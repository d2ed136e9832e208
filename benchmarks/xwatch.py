#!/usr/bin/env python3
"""Watches an X display's own pictures, for benchmarks/side-by-side.sh.

  xwatch.py content START TIMEOUT   seconds from START (epoch seconds) until the screen first shows content
  xwatch.py pictures SECONDS         pictures drawn per second, counted from the server's damage events
  xwatch.py find white|gold|green    x y of the centre of a solid patch of that colour (white: the lowest one)
  xwatch.py shot FILE                the screen as a PNG file, to check what a run looked at

The display is $DISPLAY. Only libX11 and libXdamage are needed, through ctypes.
"""
import collections
import ctypes
import ctypes.util
import select
import struct
import sys
import time
import zlib

X11 = ctypes.CDLL(ctypes.util.find_library("X11") or "libX11.so.6")
X11.XOpenDisplay.restype = ctypes.c_void_p
X11.XOpenDisplay.argtypes = [ctypes.c_char_p]
X11.XDefaultRootWindow.restype = ctypes.c_ulong
X11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
X11.XGetImage.restype = ctypes.c_void_p
X11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint,
                          ctypes.c_ulong, ctypes.c_int]
X11.XFree.argtypes = [ctypes.c_void_p]
X11.XPending.argtypes = [ctypes.c_void_p]
X11.XNextEvent.argtypes = [ctypes.c_void_p, ctypes.c_void_p]
X11.XConnectionNumber.argtypes = [ctypes.c_void_p]
X11.XFlush.argtypes = [ctypes.c_void_p]
X11.XSync.argtypes = [ctypes.c_void_p, ctypes.c_int]
X11.XDisplayWidth.argtypes = [ctypes.c_void_p, ctypes.c_int]
X11.XDisplayHeight.argtypes = [ctypes.c_void_p, ctypes.c_int]

Z_PIXMAP = 2
ALL_PLANES = 0xFFFFFFFFFFFFFFFF
DAMAGE_NOTIFY = 0
REPORT_NON_EMPTY = 3
# Damage events closer together than this belong to one picture (a picture can arrive in several puts).
SAME_PICTURE = 0.004


class XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int), ("format", ctypes.c_int),
                ("data", ctypes.c_void_p), ("byte_order", ctypes.c_int), ("bitmap_unit", ctypes.c_int),
                ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int), ("depth", ctypes.c_int),
                ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int)]


def open_display():
    display = X11.XOpenDisplay(None)
    if not display:
        sys.exit("xwatch: cannot open the display")
    return display


def grab(display):
    """The root window as (width, height, list of 32-bit pixels, row stride in pixels)."""
    root = X11.XDefaultRootWindow(display)
    width, height = X11.XDisplayWidth(display, 0), X11.XDisplayHeight(display, 0)
    pointer = X11.XGetImage(display, root, 0, 0, width, height, ALL_PLANES, Z_PIXMAP)
    if not pointer:
        return width, height, [], width
    image = XImage.from_address(pointer)
    size = image.bytes_per_line * image.height
    pixels = memoryview(ctypes.string_at(image.data, size)).cast("I")
    stride = image.bytes_per_line // 4
    X11.XFree(image.data)
    X11.XFree(pointer)
    return width, height, pixels, stride


def has_content(display):
    # Content: besides the commonest colour, at least two more that each fill a visible share of the screen.
    width, height, pixels, stride = grab(display)
    if not pixels:
        return False
    sample = collections.Counter(pixels[y * stride + x] & 0xFFFFFF for y in range(0, height, 8) for x in range(0, width, 8))
    total = sum(sample.values())
    shares = sorted((n / total for n in sample.values()), reverse=True)
    return len([s for s in shares if s >= 0.005]) >= 3 and shares[0] < 0.98


def content(start, timeout):
    display = open_display()
    deadline = time.time() + timeout
    while time.time() < deadline:
        if has_content(display):
            print(f"{time.time() - start:.3f}")
            return
        time.sleep(0.005)
    print("nan")


def pictures(seconds):
    display = open_display()
    damage_lib = ctypes.CDLL(ctypes.util.find_library("Xdamage") or "libXdamage.so.1")
    damage_lib.XDamageQueryExtension.argtypes = [ctypes.c_void_p, ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_int)]
    damage_lib.XDamageCreate.restype = ctypes.c_ulong
    damage_lib.XDamageCreate.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int]
    damage_lib.XDamageSubtract.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_ulong]
    event_base, error_base = ctypes.c_int(), ctypes.c_int()
    if not damage_lib.XDamageQueryExtension(display, ctypes.byref(event_base), ctypes.byref(error_base)):
        sys.exit("xwatch: the display has no DAMAGE extension")
    damage = damage_lib.XDamageCreate(display, X11.XDefaultRootWindow(display), REPORT_NON_EMPTY)
    event = ctypes.create_string_buffer(256)
    fd = X11.XConnectionNumber(display)
    # A new damage object reports the screen as it stands once; that is not a picture.
    damage_lib.XDamageSubtract(display, damage, 0, 0)
    X11.XSync(display, 0)
    while X11.XPending(display):
        X11.XNextEvent(display, event)
    count, last = 0, -1.0
    end = time.monotonic() + seconds
    while True:
        left = end - time.monotonic()
        if left <= 0:
            break
        if not X11.XPending(display):
            select.select([fd], [], [], left)
            continue
        X11.XNextEvent(display, event)
        kind = ctypes.c_int.from_buffer(event).value
        if kind != event_base.value + DAMAGE_NOTIFY:
            continue
        now = time.monotonic()
        if now - last > SAME_PICTURE:
            count += 1
        last = now
        damage_lib.XDamageSubtract(display, damage, 0, 0)
        X11.XFlush(display)
    print(f"{count / seconds:.1f}")


def find(colour):
    display = open_display()
    width, height, pixels, stride = grab(display)

    def matches(p):
        r, g, b = (p >> 16) & 255, (p >> 8) & 255, p & 255
        if colour == "white":
            return r >= 245 and g >= 245 and b >= 245
        if colour == "green":
            return 30 <= r <= 70 and 145 <= g <= 185 and 75 <= b <= 115
        return r >= 200 and 140 <= g <= 220 and b <= 90

    patch = 24
    rows = range(height - patch, 0, -4) if colour == "white" else range(0, height - patch, 4)
    for y in rows:
        for x in range(0, width - patch, 4):
            if all(matches(pixels[(y + dy) * stride + x + dx]) for dy in range(0, patch, 4) for dx in range(0, patch, 4)):
                print(x + patch // 2, y + patch // 2)
                return
    sys.exit(f"xwatch: no {colour} patch on screen")


def shot(path):
    display = open_display()
    width, height, pixels, stride = grab(display)
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for p in pixels[y * stride:y * stride + width]:
            rows += bytes(((p >> 16) & 255, (p >> 8) & 255, p & 255))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(bytes(rows), 6)) + chunk(b"IEND", b""))


def main():
    mode = sys.argv[1] if len(sys.argv) > 1 else ""
    if mode == "content":
        content(float(sys.argv[2]), float(sys.argv[3]))
    elif mode == "pictures":
        pictures(float(sys.argv[2]))
    elif mode == "find":
        find(sys.argv[2])
    elif mode == "shot":
        shot(sys.argv[2])
    else:
        sys.exit(__doc__)


if __name__ == "__main__":
    main()
