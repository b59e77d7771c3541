#!/usr/bin/env python3
"""Draws the level set's chart from the CSV of the level check (tools/level-report.sh runs it).

    quillon-drift --check-levels src/Game/content/Levels --player both --seed-from 1001 --csv /tmp/levels.csv
    python3 tools/level-chart.py /tmp/levels.csv src/Game/content/difficulty.png

Top: the share of games the casual player won within each level's shot limit (dots; breathers
ringed, levels outside the band ringed orange), with the share the limits were tuned for (grey
line) and the band the level check holds it to (shaded); the skilled player's share is the thin
dark line near the top. Bottom: shots the skilled player needed (best to worst, median
marked) under each level's shot limit. Needs ImageMagick's convert and the DejaVu fonts.
"""
import csv, subprocess, sys, tempfile, os

FONT = '/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf'
W, H = 1200, 760
L, R = 70, 30
GOAL_COLOUR = {'RescuePets': '#2f7fd8', 'Top': '#e08a1e', 'Round': '#3aa655'}


def main(src, dst):
    rows = [r for r in csv.DictReader(open(src)) if r['verdict'] != 'MISSING']
    n = max(int(r['level']) for r in rows)
    out = [f'viewbox 0 0 {W} {H}', f'fill white rectangle 0 0 {W} {H}', f"font '{FONT}'"]

    def x(level):
        return L + (level - 0.5) * (W - L - R) / n

    def text(px, py, s, size=13, colour='#222222', anchor='start'):
        s = s.replace("'", "")
        out.append(f"stroke none fill '{colour}' font-size {size} text-anchor {anchor} text {px:.1f} {py:.1f} '{s}'")

    def panel(top, bottom, ymax, ticks, title):
        out.append(f"stroke '#cccccc' stroke-width 1 fill none")
        for t in ticks:
            py = bottom - (bottom - top) * t / ymax
            out.append(f"line {L} {py:.1f} {W - R} {py:.1f}")
            text(L - 8, py + 4, f'{t:g}', 12, '#555555', 'end')
        out.append(f"stroke '#888888' stroke-width 1 fill none rectangle {L} {top} {W - R} {bottom}")
        text(L, top - 10, title, 15, '#111111')
        return lambda v: bottom - (bottom - top) * v / ymax

    # Win shares.
    y1 = panel(50, 330, 1.0, [0, 0.2, 0.4, 0.6, 0.8, 1.0],
               'Games won within the limit: casual player (dots), aimed at (grey line) with its band (shaded), skilled player (dark line)')
    banded = [r for r in rows if float(r.get('casual_low', -1)) >= 0]
    if banded:
        upper = [f"{x(int(r['level'])):.1f},{y1(float(r['casual_high'])):.1f}" for r in banded]
        lower = [f"{x(int(r['level'])):.1f},{y1(float(r['casual_low'])):.1f}" for r in reversed(banded)]
        out.append(f"stroke none fill '#e6e6e6' polygon {' '.join(upper + lower)}")
    pts = ' '.join(f"{x(int(r['level'])):.1f},{y1(float(r['casual_target'])):.1f}" for r in rows if float(r['casual_target']) >= 0)
    if pts:
        out.append(f"stroke '#aaaaaa' stroke-width 2 fill none polyline {pts}")
    pts = ' '.join(f"{x(int(r['level'])):.1f},{y1(float(r['skilled_wins'])):.1f}" for r in rows if float(r['skilled_wins']) >= 0)
    if pts:
        out.append(f"stroke '#333333' stroke-width 1 fill none polyline {pts}")
    casual = [r for r in rows if float(r['casual_wins']) >= 0]
    pts = ' '.join(f"{x(int(r['level'])):.1f},{y1(float(r['casual_wins'])):.1f}" for r in casual)
    if pts:
        out.append(f"stroke '#666666' stroke-width 1.5 fill none polyline {pts}")
    for r in casual:
        c = GOAL_COLOUR.get(r['goal'], '#999999')
        ok = r['verdict'] == 'ok'
        px, py = x(int(r['level'])), y1(float(r['casual_wins']))
        if r['breather'] == '1':
            out.append(f"stroke '#222222' stroke-width 1.5 fill none circle {px:.1f},{py:.1f} {px + 8:.1f},{py:.1f}")
        low, high = float(r.get('casual_low', -1)), float(r.get('casual_high', -1))
        if low >= 0 and not (low - 1e-6 <= float(r['casual_wins']) <= high + 1e-6):
            out.append(f"stroke '#ff8c00' stroke-width 2 fill none circle {px:.1f},{py:.1f} {px + 11:.1f},{py:.1f}")
        out.append(f"stroke '{'#000000' if ok else '#d00000'}' stroke-width 1 fill '{c}' circle {px:.1f},{py:.1f} {px + 4.5:.1f},{py:.1f}")

    # Shots.
    top_shots = max(int(r['limit']) for r in rows)
    step = 20 if top_shots > 80 else 10
    ymax = (top_shots // step + 1) * step
    y2 = panel(390, 690, ymax, list(range(0, ymax + 1, step)),
               'Shots: skilled player best to worst (bar), median (white tick), shot limit (red dash)')
    bw = (W - L - R) / n * 0.55
    for r in rows:
        lv = int(r['level'])
        c = GOAL_COLOUR.get(r['goal'], '#999999')
        best, med, worst, lim = int(r['best']), int(r['median']), int(r['worst']), int(r['limit'])
        out.append(f"stroke none fill '{c}' rectangle {x(lv) - bw / 2:.1f} {y2(worst):.1f} {x(lv) + bw / 2:.1f} {y2(best) + 1:.1f}")
        out.append(f"stroke white stroke-width 2 line {x(lv) - bw / 2:.1f} {y2(med):.1f} {x(lv) + bw / 2:.1f} {y2(med):.1f}")
        out.append(f"stroke '#d02020' stroke-width 2 line {x(lv) - bw / 2 - 2:.1f} {y2(lim):.1f} {x(lv) + bw / 2 + 2:.1f} {y2(lim):.1f}")

    for lv in range(1, n + 1):
        if lv == 1 or lv % 5 == 0:
            text(x(lv), 708, str(lv), 12, '#555555', 'middle')
    text((W + L - R) / 2, 730, 'level', 13, '#333333', 'middle')
    lx = L
    for goal, c in GOAL_COLOUR.items():
        out.append(f"stroke none fill '{c}' rectangle {lx} 742 {lx + 14} 754")
        text(lx + 20, 753, {'RescuePets': 'rescue', 'Top': 'clear the top', 'Round': 'round'}[goal], 13)
        lx += 150

    with tempfile.NamedTemporaryFile('w', suffix='.mvg', delete=False) as f:
        f.write('\n'.join(out) + '\n')
        mvg = f.name
    try:
        subprocess.run(['convert', '-size', f'{W}x{H}', f'mvg:{mvg}', dst], check=True)
    finally:
        os.unlink(mvg)


if __name__ == '__main__':
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    main(sys.argv[1], sys.argv[2])
