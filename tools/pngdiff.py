#!/usr/bin/env python3
"""Compares screenshots: two PNGs, or every PNG of one folder with its namesake in another.

    tools/pngdiff.py BEFORE AFTER [TOLERANCE]

For each pair, the pixels whose colour differs by more than TOLERANCE (default 0) in some channel,
the largest difference, and the box holding them. Exit code 1 when a pair differs by more than
the tolerance, 2 when a picture is missing or of another size.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from pngcheck import pixels  # noqa: E402


def compare(a, b, tolerance):
    wa, ha, bpa, ra = pixels(a)
    wb, hb, bpb, rb = pixels(b)
    if (wa, ha) != (wb, hb):
        return None
    count, largest, box = 0, 0, None
    for y in range(ha):
        row_a, row_b = ra[y], rb[y]
        if row_a == row_b and bpa == bpb:
            continue
        for x in range(wa):
            pa = row_a[x * bpa:x * bpa + 3]
            pb = row_b[x * bpb:x * bpb + 3]
            d = max(abs(pa[i] - pb[i]) for i in range(3))
            if d > tolerance:
                count += 1
                largest = max(largest, d)
                box = (x, y, x, y) if box is None else (min(box[0], x), min(box[1], y), max(box[2], x), max(box[3], y))
    return count, largest, box


def main():
    if len(sys.argv) < 3:
        raise SystemExit(__doc__)
    before, after = sys.argv[1], sys.argv[2]
    tolerance = int(sys.argv[3]) if len(sys.argv) > 3 else 0
    if os.path.isdir(before):
        names = sorted(n for n in os.listdir(before) if n.endswith(".png"))
        pairs = [(n, os.path.join(before, n), os.path.join(after, n)) for n in names]
    else:
        pairs = [(os.path.basename(after), before, after)]
    worst = 0
    for name, a, b in pairs:
        if not os.path.exists(b):
            print(f"{name}: missing in {after}")
            worst = 2
            continue
        result = compare(a, b, tolerance)
        if result is None:
            print(f"{name}: sizes differ")
            worst = 2
            continue
        count, largest, box = result
        if count == 0:
            print(f"{name}: equal")
        else:
            print(f"{name}: {count} pixels differ (largest by {largest}), within x {box[0]}-{box[2]}, y {box[1]}-{box[3]}")
            worst = max(worst, 1)
    sys.exit(worst)


if __name__ == "__main__":
    main()
