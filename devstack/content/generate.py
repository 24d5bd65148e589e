#!/usr/bin/env python3
"""Draws the sample pictures and writes the sample models of the local content server.

Everything is drawn here, text included (a small block font below), so the files can be made again
from this script alone; generate.sh runs it and adds the video and the JPEG files with ffmpeg.
Standard library only.
"""
import json
import math
import os
import random
import struct
import sys
import zlib

OUT = os.path.dirname(os.path.abspath(__file__))

# 5x7 block font: each glyph is seven rows of five bits.
FONT = {
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    "B": ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
    "C": ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    "D": ["11110", "10001", "10001", "10001", "10001", "10001", "11110"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "F": ["11111", "10000", "10000", "11110", "10000", "10000", "10000"],
    "G": ["01111", "10000", "10000", "10111", "10001", "10001", "01111"],
    "H": ["10001", "10001", "10001", "11111", "10001", "10001", "10001"],
    "I": ["11111", "00100", "00100", "00100", "00100", "00100", "11111"],
    "K": ["10001", "10010", "10100", "11000", "10100", "10010", "10001"],
    "L": ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    "M": ["10001", "11011", "10101", "10101", "10001", "10001", "10001"],
    "N": ["10001", "11001", "10101", "10011", "10001", "10001", "10001"],
    "O": ["01110", "10001", "10001", "10001", "10001", "10001", "01110"],
    "P": ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    "U": ["10001", "10001", "10001", "10001", "10001", "10001", "01110"],
    "V": ["10001", "10001", "10001", "10001", "10001", "01010", "00100"],
    "W": ["10001", "10001", "10001", "10101", "10101", "11011", "10001"],
    "Y": ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
    "0": ["01110", "10011", "10101", "10101", "11001", "10001", "01110"],
    "1": ["00100", "01100", "00100", "00100", "00100", "00100", "01110"],
    "2": ["01110", "10001", "00001", "00110", "01000", "10000", "11111"],
    "3": ["11110", "00001", "00001", "01110", "00001", "00001", "11110"],
    "4": ["00010", "00110", "01010", "10010", "11111", "00010", "00010"],
    " ": ["00000"] * 7,
    "-": ["00000", "00000", "00000", "11111", "00000", "00000", "00000"],
}


class Canvas:
    def __init__(self, width, height, colour):
        self.width, self.height = width, height
        self.px = bytearray(bytes(colour) * (width * height))

    def rect(self, x0, y0, x1, y1, colour):
        x0, y0 = max(0, int(x0)), max(0, int(y0))
        x1, y1 = min(self.width, int(x1)), min(self.height, int(y1))
        if x1 <= x0:
            return
        row = bytes(colour) * (x1 - x0)
        for y in range(y0, y1):
            i = (y * self.width + x0) * 4
            self.px[i:i + len(row)] = row

    def shade(self, colour_at):
        """Sets every pixel from colour_at(x, y), or keeps it where that gives None."""
        for y in range(self.height):
            for x in range(self.width):
                c = colour_at(x, y)
                if c is not None:
                    i = (y * self.width + x) * 4
                    self.px[i:i + 4] = bytes(c)

    def text(self, s, cx, y, block, colour, shadow=None):
        """Draws s centred on cx, each font bit a block x block square."""
        width = len(s) * 6 * block - block
        x = cx - width // 2
        for ch in s:
            glyph = FONT[ch]
            for r, bits in enumerate(glyph):
                for c, bit in enumerate(bits):
                    if bit == "1":
                        if shadow:
                            self.rect(x + c * block + block // 3, y + r * block + block // 3,
                                      x + (c + 1) * block + block // 3, y + (r + 1) * block + block // 3, shadow)
                        self.rect(x + c * block, y + r * block, x + (c + 1) * block, y + (r + 1) * block, colour)
            x += 6 * block

    def png(self):
        raw = bytearray()
        stride = self.width * 4
        for y in range(self.height):
            raw.append(0)
            raw += self.px[y * stride:(y + 1) * stride]

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

        header = struct.pack(">IIBBBBB", self.width, self.height, 8, 6, 0, 0, 0)
        return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")


WHITE, BLACK = (255, 255, 255, 255), (0, 0, 0, 255)


def poster1():
    """Red and black rings around an off-centre point, with a bold frame."""
    c = Canvas(480, 640, WHITE)
    c.shade(lambda x, y: (200, 20, 30, 255) if int(math.hypot(x - 170, y - 250) / 36) % 2 == 0 else (20, 20, 20, 255))
    c.rect(0, 0, 480, 24, BLACK); c.rect(0, 616, 480, 640, BLACK)
    c.rect(0, 0, 24, 640, BLACK); c.rect(456, 0, 480, 640, BLACK)
    c.rect(40, 470, 440, 600, WHITE)
    c.text("POSTER 1", 240, 490, 8, BLACK)
    c.text("OVAREK", 240, 560, 4, (200, 20, 30, 255))
    return c


def poster2():
    """Blue and yellow diagonal stripes crossed by black triangles."""
    c = Canvas(480, 640, WHITE)

    def at(x, y):
        if (x + 2 * y) % 640 < 90 and y < 450:
            return BLACK
        return (20, 60, 200, 255) if ((x + y) // 48) % 2 == 0 else (250, 210, 20, 255)

    c.shade(at)
    for k in range(4):
        x0 = 60 + k * 100
        for row in range(60):
            c.rect(x0 + row // 2, 380 + row, x0 + 60 - row // 2, 381 + row, BLACK)
    c.rect(30, 470, 450, 610, (250, 250, 250, 255))
    c.text("POSTER 2", 240, 488, 8, (20, 60, 200, 255))
    c.text("STREET ART", 240, 566, 4, BLACK)
    return c


def poster3():
    """A seeded grid of green, black and white squares, like a large code."""
    c = Canvas(480, 640, WHITE)
    rng = random.Random(3)
    palette = [(20, 150, 60, 255), BLACK, WHITE, (20, 150, 60, 255)]
    for gy in range(9):
        for gx in range(8):
            c.rect(24 + gx * 54, 24 + gy * 48, 24 + (gx + 1) * 54, 24 + (gy + 1) * 48, rng.choice(palette))
    for (x, y) in [(24, 24), (348, 24)]:
        c.rect(x, y, x + 108, y + 96, BLACK); c.rect(x + 18, y + 16, x + 90, y + 80, WHITE); c.rect(x + 36, y + 32, x + 72, y + 64, BLACK)
    c.rect(24, 470, 456, 616, BLACK)
    c.text("POSTER 3", 240, 490, 8, WHITE)
    c.text("GREEN CODE", 240, 566, 4, (60, 220, 110, 255))
    return c


def card():
    """The image card: a purple gradient, a white disc and a caption."""
    c = Canvas(512, 512, WHITE)
    c.shade(lambda x, y: (90 + x * 120 // 512, 30, 140 + y * 100 // 512, 255) if math.hypot(x - 256, y - 210) > 130 else (250, 250, 250, 255))
    c.rect(206, 160, 306, 260, (90, 30, 160, 255))
    c.text("CARD", 256, 380, 10, WHITE, shadow=(40, 10, 70, 255))
    return c


def checker(size, a, b, cells):
    c = Canvas(size, size, WHITE)
    step = size // cells
    c.shade(lambda x, y: a if (x // step + y // step) % 2 == 0 else b)
    return c


# ---- binary glTF ------------------------------------------------------------------------------------------

def box(sx, sy, sz, cx=0.0, cy=0.0, cz=0.0):
    """A box of 24 vertices (flat normals, one uv square a face), counter-clockwise seen from outside."""
    faces = [  # normal, then two axes that span the face (u to the right, v down)
        ((1, 0, 0), (0, 0, -1), (0, -1, 0)), ((-1, 0, 0), (0, 0, 1), (0, -1, 0)),
        ((0, 1, 0), (1, 0, 0), (0, 0, 1)), ((0, -1, 0), (1, 0, 0), (0, 0, -1)),
        ((0, 0, 1), (1, 0, 0), (0, -1, 0)), ((0, 0, -1), (-1, 0, 0), (0, -1, 0)),
    ]
    pos, nor, uv, idx = [], [], [], []
    half = (sx / 2, sy / 2, sz / 2)
    for n, u, v in faces:
        base = len(pos)
        for (su, sv) in [(-1, -1), (1, -1), (1, 1), (-1, 1)]:
            p = [cx, cy, cz][:]
            for k in range(3):
                p[k] += (n[k] + u[k] * su + v[k] * sv) * half[k]
            pos.append(tuple(p)); nor.append(n); uv.append(((su + 1) / 2, (sv + 1) / 2))
        # (-1,-1) top-left, (1,-1) top-right, (1,1) bottom-right, (-1,1) bottom-left: u x v points inward,
        # so the counter-clockwise order seen from outside is 0, 3, 2 / 0, 2, 1.
        idx += [base, base + 3, base + 2, base, base + 2, base + 1]
    return pos, nor, uv, idx


def sphere(radius, rings=10, segments=16, cx=0.0, cy=0.0, cz=0.0, squash=(1.0, 1.0, 1.0)):
    pos, nor, uv, idx = [], [], [], []
    for r in range(rings + 1):
        theta = math.pi * r / rings
        for s in range(segments + 1):
            phi = 2 * math.pi * s / segments
            n = (math.sin(theta) * math.cos(phi), math.cos(theta), math.sin(theta) * math.sin(phi))
            pos.append((cx + n[0] * radius * squash[0], cy + n[1] * radius * squash[1], cz + n[2] * radius * squash[2]))
            nor.append(n); uv.append((s / segments, r / rings))
    for r in range(rings):
        for s in range(segments):
            a = r * (segments + 1) + s
            b = a + segments + 1
            idx += [a, a + 1, b, a + 1, b + 1, b]
    return pos, nor, uv, idx


def cone(radius, height, segments=16, cx=0.0, cy=0.0, cz=0.0, axis="y"):
    """An open cone from a base circle at the centre to a tip along +axis (y) or +z."""
    pos, nor, uv, idx = [], [], [], []
    slope = radius / height
    for s in range(segments + 1):
        phi = 2 * math.pi * s / segments
        ring = (math.cos(phi) * radius, math.sin(phi) * radius)
        n = (math.cos(phi), slope, math.sin(phi))
        length = math.sqrt(sum(k * k for k in n))
        n = tuple(k / length for k in n)
        if axis == "y":
            pos += [(cx + ring[0], cy, cz + ring[1]), (cx, cy + height, cz)]
            nor += [n, n]
        else:
            pos += [(cx + ring[0], cy + ring[1], cz), (cx, cy, cz + height)]
            nor += [(n[0], n[2], n[1])] * 2
        uv += [(s / segments, 1.0), (s / segments, 0.0)]
    for s in range(segments):
        a = 2 * s
        if axis == "y":
            idx += [a, a + 1, a + 2]
        else:
            idx += [a, a + 2, a + 1]
    return pos, nor, uv, idx


class Glb:
    def __init__(self):
        self.bin = bytearray()
        self.doc = {"asset": {"version": "2.0", "generator": "ovarek sample content"},
                    "buffers": [], "bufferViews": [], "accessors": [], "meshes": [], "materials": [],
                    "nodes": [], "scenes": [{"nodes": []}], "scene": 0}

    def _view(self, data, target=None):
        while len(self.bin) % 4:
            self.bin.append(0)
        view = {"buffer": 0, "byteOffset": len(self.bin), "byteLength": len(data)}
        if target:
            view["target"] = target
        self.bin += data
        self.doc["bufferViews"].append(view)
        return len(self.doc["bufferViews"]) - 1

    def _accessor(self, values, kind, width):
        flat = [c for v in values for c in v]
        view = self._view(struct.pack("<%df" % len(flat), *flat), 34962)
        acc = {"bufferView": view, "componentType": 5126, "count": len(values), "type": kind}
        if kind == "VEC3":
            acc["min"] = [min(v[k] for v in values) for k in range(width)]
            acc["max"] = [max(v[k] for v in values) for k in range(width)]
        self.doc["accessors"].append(acc)
        return len(self.doc["accessors"]) - 1

    def material(self, name, colour, texture_png=None):
        pbr = {"baseColorFactor": list(colour), "metallicFactor": 0.0, "roughnessFactor": 0.8}
        if texture_png is not None:
            view = self._view(texture_png)
            self.doc.setdefault("images", []).append({"bufferView": view, "mimeType": "image/png"})
            self.doc.setdefault("samplers", []).append({"magFilter": 9729, "minFilter": 9729})
            self.doc.setdefault("textures", []).append({"source": len(self.doc["images"]) - 1, "sampler": 0})
            pbr["baseColorTexture"] = {"index": len(self.doc["textures"]) - 1}
        self.doc["materials"].append({"name": name, "pbrMetallicRoughness": pbr})
        return len(self.doc["materials"]) - 1

    def mesh(self, name, primitives):
        """primitives: list of ((pos, nor, uv, idx), material)."""
        prims = []
        for (pos, nor, uv, idx), material in primitives:
            view = self._view(struct.pack("<%dH" % len(idx), *idx), 34963)
            self.doc["accessors"].append({"bufferView": view, "componentType": 5123, "count": len(idx), "type": "SCALAR"})
            indices = len(self.doc["accessors"]) - 1
            prims.append({"attributes": {"POSITION": self._accessor(pos, "VEC3", 3),
                                         "NORMAL": self._accessor(nor, "VEC3", 3),
                                         "TEXCOORD_0": self._accessor(uv, "VEC2", 2)},
                          "indices": indices, "material": material, "mode": 4})
        self.doc["meshes"].append({"name": name, "primitives": prims})
        return len(self.doc["meshes"]) - 1

    def node(self, name, mesh=None, children=None, t=None, r=None, s=None, root=False):
        n = {"name": name}
        if mesh is not None:
            n["mesh"] = mesh
        if children:
            n["children"] = children
        if t:
            n["translation"] = list(t)
        if r:
            n["rotation"] = list(r)
        if s:
            n["scale"] = list(s)
        self.doc["nodes"].append(n)
        index = len(self.doc["nodes"]) - 1
        if root:
            self.doc["scenes"][0]["nodes"].append(index)
        return index

    def bytes(self):
        while len(self.bin) % 4:
            self.bin.append(0)
        self.doc["buffers"] = [{"byteLength": len(self.bin)}]
        text = json.dumps(self.doc, separators=(",", ":")).encode()
        text += b" " * (-len(text) % 4)
        total = 12 + 8 + len(text) + 8 + len(self.bin)
        return (struct.pack("<III", 0x46546C67, 2, total) + struct.pack("<II", len(text), 0x4E4F534A) + text
                + struct.pack("<II", len(self.bin), 0x004E4942) + bytes(self.bin))


def cube_glb():
    g = Glb()
    tex = checker(64, (240, 120, 20, 255), (250, 240, 220, 255), 4).png()
    m = g.material("crate", (1, 1, 1, 1), tex)
    g.node("obj", mesh=g.mesh("cube", [(box(0.5, 0.5, 0.5, cy=0.25), m)]), root=True)
    return g.bytes()


def duck_glb():
    g = Glb()
    yellow = g.material("feathers", (1.0, 0.85, 0.1, 1))
    orange = g.material("beak", (1.0, 0.45, 0.05, 1))
    black = g.material("eyes", (0.05, 0.05, 0.05, 1))
    body = g.node("body", mesh=g.mesh("body", [(sphere(0.2, squash=(1.0, 0.75, 1.3)), yellow)]), t=(0, 0.16, 0))
    head = g.node("head", mesh=g.mesh("head", [(sphere(0.11), yellow),
                                                (sphere(0.018, 6, 8, cx=0.05, cy=0.03, cz=0.09), black),
                                                (sphere(0.018, 6, 8, cx=-0.05, cy=0.03, cz=0.09), black)]),
                  t=(0, 0.36, 0.16))
    beak = g.node("beak", mesh=g.mesh("beak", [(cone(0.045, 0.09, axis="z"), orange)]), t=(0, 0.34, 0.26))
    # Turned a quarter about y so the duck faces sideways, which shows the node rotation at work.
    quarter = (0.0, math.sin(math.pi / 4), 0.0, math.cos(math.pi / 4))
    g.node("obj", children=[body, head, beak], r=quarter, root=True)
    return g.bytes()


def tower_glb():
    g = Glb()
    stone = g.material("stone", (0.62, 0.6, 0.58, 1))
    windows = g.material("windows", (0.15, 0.25, 0.45, 1))
    roof = g.material("roof", (0.7, 0.12, 0.1, 1))
    floors = []
    for k in range(3):
        floors.append(g.node("floor%d" % k, mesh=g.mesh("floor%d" % k, [
            (box(0.5 - k * 0.08, 0.45, 0.5 - k * 0.08), stone),
            (box(0.12, 0.16, 0.02, cz=(0.5 - k * 0.08) / 2 + 0.005), windows)]), t=(0, 0.225 + k * 0.45, 0)))
    floors.append(g.node("roof", mesh=g.mesh("roof", [(cone(0.3, 0.5), roof)]), t=(0, 1.35, 0)))
    g.node("obj", children=floors, root=True)
    return g.bytes()


def write(name, data):
    path = os.path.join(OUT, name)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def main():
    write("poster1.png", poster1().png())
    write("poster2.png", poster2().png())
    write("poster3.png", poster3().png())
    # JPEG versions are made by generate.sh from these (ffmpeg), then removed.
    write("card.src.png", card().png())
    models = {"cube": cube_glb(), "duck": duck_glb(), "tower": tower_glb()}
    for name, data in models.items():
        write(name + ".glb", data)
        write(os.path.join("bundles", name + ".glb"), data)


if __name__ == "__main__":
    sys.exit(main())
