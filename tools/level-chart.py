#!/usr/bin/env python3
"""Draws the level set's difficulty chart from the CSV of the level check.

    quillon-drift --check-levels src/Game/content/Levels --csv /tmp/levels.csv
    python3 tools/level-chart.py /tmp/levels.csv src/Game/content/difficulty.png

Top: the difficulty figure (the solver's median shots over the shot limit) of every level,
with the curve the limits were tuned to. Bottom: shots the solver needed (best to worst,
median marked) under each level's shot limit. Needs ImageMagick's convert and the DejaVu fonts.
"""
import csv, subprocess, sys, tempfile, os

FONT = '/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf'
W, H = 1200, 760
L, R = 70, 30
GOAL_COLOUR = {'RescuePets': '#2f7fd8', 'Top': '#e08a1e', 'Round': '#3aa655'}


def target(level):
    # Mirrors LevelTuning.TargetDifficulty.
    breather = level > 1 and level % 5 == 1
    return 0.30 + 0.35 * min(max((level - 1) / 59.0, 0), 1) - (0.10 if breather else 0)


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

    # Difficulty.
    y1 = panel(50, 330, 1.0, [0, 0.2, 0.4, 0.6, 0.8, 1.0],
               'Difficulty figure: median solver shots / shot limit (dots), tuned target (grey line)')
    pts = ' '.join(f'{x(l):.1f},{y1(target(l)):.1f}' for l in range(1, n + 1))
    out.append(f"stroke '#aaaaaa' stroke-width 2 fill none polyline {pts}")
    pts = ' '.join(f"{x(int(r['level'])):.1f},{y1(float(r['difficulty'])):.1f}" for r in rows)
    out.append(f"stroke '#444444' stroke-width 1.5 fill none polyline {pts}")
    for r in rows:
        c = GOAL_COLOUR.get(r['goal'], '#999999')
        ok = r['verdict'] == 'ok'
        out.append(f"stroke '{'#000000' if ok else '#d00000'}' stroke-width 1 fill '{c}' circle {x(int(r['level'])):.1f},{y1(float(r['difficulty'])):.1f} {x(int(r['level'])) + 4.5:.1f},{y1(float(r['difficulty'])):.1f}")

    # Shots.
    top_shots = max(int(r['limit']) for r in rows)
    step = 20 if top_shots > 80 else 10
    ymax = (top_shots // step + 1) * step
    y2 = panel(390, 690, ymax, list(range(0, ymax + 1, step)),
               'Shots: solver best to worst (bar), median (white tick), shot limit (red dash)')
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
