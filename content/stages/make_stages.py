#!/usr/bin/env python3
"""Writes the forty stage files and the gameplay scene.

Run from anywhere: python3 content/stages/make_stages.py
Each stage is designed in its own frame: the car starts at the origin facing -Z, +X is to its
right, the ground is at y = 0. The stage object itself sits at the car's start pose in the scene.
"""
import json
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.dirname(HERE)

# Physics-facing content that other parts of the game provide, switched on once they exist.
HAVE_CAR_PREFABS = os.path.exists(os.path.join(CONTENT, "prefabs", "cars", "car1.json"))
HAVE_CONTROLS_PREFAB = os.path.exists(os.path.join(CONTENT, "prefabs", "ui", "DrivingControls.json"))
HAVE_MARKINGS = os.environ.get("STAGES_MARKINGS", "1") == "1"
HAVE_CYLINDERS = os.environ.get("STAGES_CYLINDERS", "1") == "1"
ROUTE_COMPONENT = os.environ.get("STAGES_ROUTE", "AutopilotRoute")
TOP_VIEW = os.environ.get("STAGES_TOPVIEW", "0") == "1"

ASPHALT = "#3A3D42"
ASPHALT_LIGHT = "#4A4E55"
GRASS = "#5E8C4A"
CONCRETE = "#9A9A96"
WALL = "#B9B2A6"
BAY_FILL = "#3CD26E40"
WHITE = "#F2F2EE"
YELLOW = "#F2C230"


# Until each car has a spec of its own, it is drawn and sized as one of the body styles.
PLACEHOLDER_STYLE = {1: "hatchback", 2: "suv", 3: "sedan", 4: "sports", 5: "truck", 6: "van", 7: "pickup", 8: "limousine"}
PARKED_STYLES = ["sedan", "hatchback", "suv", "van", "sports", "pickup"]


def car_spec_path(n):
    own = os.path.join(CONTENT, "cars", f"car{n}.json")
    return f"cars/car{n}" if os.path.exists(own) else f"cars/styles/{PLACEHOLDER_STYLE[n]}"


def spec_dims(spec_path):
    path = os.path.join(CONTENT, spec_path + ".json")
    spec = {}
    if os.path.exists(path):
        with open(path) as f:
            spec = json.load(f)
    return spec.get("Length", 4.4), spec.get("Width", 1.8), spec.get("Height", 1.45)


def car_dims(n):
    """Length, width, height of driven car n, with the engine's defaults."""
    return spec_dims(car_spec_path(n))


def r3(v):
    return [round(float(x), 3) for x in v]


class Stage:
    def __init__(self, car, stage, hint):
        self.car, self.stage = car, stage
        self.code = 10 * car + stage
        self.L, self.W, self.H = car_dims(car)
        self.objects = []
        self.route = []
        self.hint = hint
        self.names = {}
        self.reverse_speed = 1.0
        # Bays leave well under a metre to spare: the autopilot has to stop square and on the mark.
        self.route_extra = {"StopTolerance": 0.3, "HeadingTolerance": 5.0}

    def name(self, base):
        n = self.names.get(base, 0) + 1
        self.names[base] = n
        return base if n == 1 else f"{base}{n}"

    def add(self, obj, into=None):
        (into if into is not None else self.objects).append(obj)
        return obj

    # --- scenery -----------------------------------------------------------------------------
    def ground(self, size=140.0, color=GRASS):
        self.add({"name": "Ground", "position": [0, -0.25, 0], "components": [
            {"type": "ShapeRenderer", "Shape": "Box", "Size": [size, 0.5, size], "Color": color, "Static": True, "CastShadow": False},
            {"type": "BoxCollider", "Size": [size, 0.5, size]},
        ]})

    def pad(self, name, center, size, color=ASPHALT, yaw=0.0, into=None):
        """A flat painted area on the ground (drawn only: the ground carries the car)."""
        return self.add({"name": self.name(name), "position": r3([center[0], 0.005, center[1]]), "rotation": [0, yaw, 0], "components": [
            {"type": "ShapeRenderer", "Shape": "Box", "Size": r3([size[0], 0.01, size[1]]), "Color": color, "Static": True, "CastShadow": False},
        ]}, into)

    def line(self, center, length, yaw=0.0, width=0.15, color=WHITE, dashed=False, into=None):
        if HAVE_MARKINGS:
            comp = {"type": "RoadMarking", "Length": length, "Width": width, "Color": color}
            if dashed:
                comp["Dash"], comp["Gap"] = 2.0, 2.0
        else:
            comp = {"type": "ShapeRenderer", "Shape": "Box", "Size": [width, 0.02, length], "Color": color, "Static": True, "CastShadow": False}
        return self.add({"name": self.name("Line"), "position": r3([center[0], 0.012, center[1]]), "rotation": [0, yaw, 0], "components": [comp]}, into)

    def solid(self, name, center, size, color=WALL, yaw=0.0, shape="Box", y=None, into=None, static=True):
        """Anything the car can hit: what is drawn is what collides."""
        cy = size[1] / 2 if y is None else y
        drawn = shape if (HAVE_MARKINGS or shape in ("Box", "Cylinder", "Cone")) else "Box"
        return self.add({"name": self.name(name), "position": r3([center[0], cy, center[1]]), "rotation": [0, yaw, 0], "components": [
            {"type": "ShapeRenderer", "Shape": drawn, "Size": r3(size), "Color": color, "Static": static},
            {"type": "BoxCollider", "Size": r3(size)},
        ]}, into)

    def wall(self, center, length, yaw=0.0, height=1.0, thick=0.4, into=None):
        return self.solid("Wall", center, [thick, height, length], yaw=yaw, shape="Wall", into=into)

    def kerb(self, center, length, yaw=0.0, into=None):
        # Low enough to pass under the body; drawn only, like the paint.
        return self.add({"name": self.name("Kerb"), "position": r3([center[0], 0.05, center[1]]), "rotation": [0, yaw + 90, 0], "components": [
            {"type": "ShapeRenderer", "Shape": "Kerb" if HAVE_MARKINGS else "Box", "Size": r3([length, 0.1, 0.3]), "Color": "#D23C32", "Static": True},
        ]}, into)

    def cone(self, x, z, into=None):
        collider = ({"type": "CylinderCollider", "Radius": 0.2, "Height": 0.7} if HAVE_CYLINDERS
                    else {"type": "BoxCollider", "Size": [0.36, 0.7, 0.36]})
        return self.add({"name": self.name("Cone"), "position": r3([x, 0.35, z]), "components": [
            {"type": "ShapeRenderer", "Shape": "TrafficCone" if HAVE_MARKINGS else "Cone", "Size": [0.4, 0.7, 0.4], "Color": "#FF7A1A", "Static": True},
            collider,
        ]}, into)

    def cones(self, start, end, spacing=2.5, into=None):
        (x0, z0), (x1, z1) = start, end
        d = math.hypot(x1 - x0, z1 - z0)
        n = max(1, int(d / spacing))
        for i in range(n + 1):
            t = i / n
            self.cone(x0 + (x1 - x0) * t, z0 + (z1 - z0) * t, into)

    def pillar(self, x, z, radius=0.35, height=3.0, into=None):
        collider = ({"type": "CylinderCollider", "Radius": radius, "Height": height} if HAVE_CYLINDERS
                    else {"type": "BoxCollider", "Size": [radius * 1.8, height, radius * 1.8]})
        return self.add({"name": self.name("Pillar"), "position": r3([x, height / 2, z]), "components": [
            {"type": "ShapeRenderer", "Shape": "Cylinder", "Size": r3([radius * 2, height, radius * 2]), "Color": CONCRETE, "Static": True},
            collider,
        ]}, into)

    def parked_car(self, x, z, yaw, model=None, into=None, fit=None):
        """A parked car: drawn from a car spec, with a box that matches its body. With `fit`, only
        a body at most that long is chosen, so it stays inside its bay's lines."""
        if not model:
            self.parked = getattr(self, "parked", self.code) + 5
            model = self.parked
        fit = fit or self.bay_length - 0.5
        for k in range(len(PARKED_STYLES)):
            style = PARKED_STYLES[(model - 1 + k) % len(PARKED_STYLES)]
            if spec_dims(f"cars/styles/{style}")[0] <= fit:
                break
        spec = f"cars/styles/{style}"
        L, W, H = spec_dims(spec)
        return self.add({"name": self.name("ParkedCar"), "position": r3([x, 0, z]), "rotation": [0, yaw, 0], "components": [
            {"type": "CarModel", "Spec": spec},
            {"type": "BoxCollider", "Size": r3([W, H - 0.15, L]), "Center": r3([0, 0.15 + (H - 0.15) / 2, 0])},
        ]}, into)

    def tree(self, x, z, into=None):
        return self.add({"name": self.name("Tree"), "position": r3([x, 0, z]), "components": [
            {"type": "ShapeRenderer", "Shape": "Cylinder", "Size": [0.35, 2.2, 0.35], "Offset": [0, 1.1, 0], "Color": "#6B4A2E", "Static": True},
            {"type": "ShapeRenderer", "Shape": "Sphere", "Size": [2.6, 2.6, 2.6], "Offset": [0, 3.0, 0], "Color": "#3F7A3A", "Static": True},
            {"type": "BoxCollider", "Size": [0.4, 2.2, 0.4], "Center": [0, 1.1, 0]},
        ]}, into)

    def building(self, x, z, w, d, h, color="#C9B79C", yaw=0.0):
        return self.solid("Building", (x, z), [w, h, d], color=color, yaw=yaw)

    def empty_bay(self, x, z, yaw, width=None, length=None, into=None):
        """Painted lines of a bay that is not the goal."""
        width = width or self.bay_width
        length = length or self.bay_length
        if HAVE_MARKINGS:
            comp = {"type": "BayMarking", "Width": width, "Length": length}
        else:
            comp = {"type": "ShapeRenderer", "Shape": "Box", "Size": [width, 0.01, length], "Color": "#55585E", "Static": True, "CastShadow": False}
        return self.add({"name": self.name("Bay"), "position": r3([x, 0.011, z]), "rotation": [0, yaw, 0], "components": [comp]}, into)

    # --- the goal ----------------------------------------------------------------------------
    @property
    def bay_width(self):
        return self._bay_w if hasattr(self, "_bay_w") else round(self.W + 1.2, 2)

    @property
    def bay_length(self):
        return self._bay_l if hasattr(self, "_bay_l") else round(self.L + 1.2, 2)

    def bay_row(self, x, gz, yaw, slots, free=()):
        """A row of bays along z around the goal bay at `gz`: each slot (bay widths from the goal)
        gets painted lines and, unless listed as free, a parked car facing in or out by turns."""
        for i in slots:
            z = gz + i * self.bay_width
            self.empty_bay(x, z, yaw)
            if i not in free:
                self.parked_car(x, z, -yaw if i % 2 else yaw)
        self.spot(x, gz, yaw)

    def spot(self, x, z, yaw, width=None, length=None, into=None, name="ParkingSpot"):
        """The goal bay: lines, a green fill, and the tagged trigger that counts only a car wholly inside."""
        width = width or self.bay_width
        length = length or self.bay_length
        tag = f"Car{self.car}Stage{self.stage}"
        if HAVE_MARKINGS:
            paint = {"type": "BayMarking", "Width": width, "Length": length, "Color": YELLOW, "Fill": BAY_FILL, "Closed": True}
        else:
            paint = {"type": "ShapeRenderer", "Shape": "Box", "Size": r3([width, 0.01, length]), "Color": "#3CD26E", "Static": True, "CastShadow": False}
        obj = {"name": name, "position": r3([x, 0.011, z]), "rotation": [0, yaw, 0], "components": [
            paint,
            {"type": "ParkingBayGate", "Trigger": "Trigger", "BayWidth": width, "BayLength": length},
        ], "children": [
            {"name": "Trigger", "tag": tag, "position": [0, 0.8, 0], "components": [
                {"type": "BoxCollider", "IsTrigger": True, "Size": r3([width, 1.2, length])},
            ]},
        ]}
        self.goal = (x, z, yaw)
        self.goal_length = length
        return self.add(obj, into)

    # --- route -------------------------------------------------------------------------------
    def drive(self, *points, speed=4.0):
        for p in points:
            self.route.append({"x": p[0], "z": p[1], "reverse": False, "speed": speed})

    def back(self, *points, speed=2.0):
        for p in points:
            self.route.append({"x": p[0], "z": p[1], "reverse": True, "speed": speed})

    def arc(self, start, heading, radius, degrees, right, reverse=False, speed=None, steps=None):
        """Points along a circular turn that starts at `start` travelling along `heading` (degrees,
        0 = -Z, 90 = -X); returns the end point and the heading there."""
        hx, hz = -math.sin(math.radians(heading)), -math.cos(math.radians(heading))
        rx, rz = -hz, hx  # to the right of the travel direction
        side = 1 if right else -1
        cx, cz = start[0] + rx * radius * side, start[1] + rz * radius * side
        a0 = math.atan2(start[1] - cz, start[0] - cx)
        steps = steps or max(2, int(abs(degrees) / 22.5))
        pts = []
        # Turning right in the ground plane (x right, z back) sweeps the angle up.
        sweep = math.radians(degrees) * (1 if right else -1)
        for i in range(1, steps + 1):
            a = a0 + sweep * i / steps
            pts.append((round(cx + radius * math.cos(a), 3), round(cz + radius * math.sin(a), 3)))
        if reverse:
            self.back(*pts, speed=speed or 1.8)
        else:
            self.drive(*pts, speed=speed or 3.0)
        end_heading = heading - degrees * (1 if right else -1)
        return pts[-1], end_heading

    @staticmethod
    def arc_end(start, heading, radius, degrees, right):
        hx, hz = -math.sin(math.radians(heading)), -math.cos(math.radians(heading))
        rx, rz = -hz, hx
        side = 1 if right else -1
        cx, cz = start[0] + rx * radius * side, start[1] + rz * radius * side
        a = math.atan2(start[1] - cz, start[0] - cx) + math.radians(degrees) * side
        return (cx + radius * math.cos(a), cz + radius * math.sin(a)), heading - degrees * side

    def reverse_into_side_bay(self, aisle_x, r1=5.0, r2=5.5, swing=45.0, run_in=2.0, approach_from=(0.0, -6.0)):
        """Pull past a bay beside the aisle, swing away from it, then reverse in along its axis."""
        x, z, yaw = self.goal
        right_side = x > aisle_x
        # Forward swing away from the bay, then a reverse turn back onto the bay's axis.
        b, h = self.arc_end((0.0, 0.0), 0.0, r1, swing, right=not right_side)
        a, _ = self.arc_end(b, h + 180.0, r2, swing, right=not right_side)
        mouth_x = x - math.copysign(self.goal_length / 2 + run_in, x - aisle_x)
        cz = z - a[1]
        cx = aisle_x
        # Where the reverse turn ends, relative to the start of the swing.
        end_x = cx + a[0]
        self.drive(approach_from, (cx, cz + 3.0), (cx, cz), speed=3.0)
        b_pt, h = self.arc((cx, cz), 0.0, r1, swing, right=not right_side, speed=2.0)
        self.arc(b_pt, h + 180.0, r2, swing, right=not right_side, reverse=True, speed=1.2)
        self.back((round(mouth_x, 3), round(z, 3)), speed=1.2)
        self.into_bay(reverse=True, run_in=0, speed=1.0)
        return end_x, mouth_x

    def swing_and_reverse(self, line_point, heading, radius=5.5, lead=4.0, speed=3.0, settle_len=1.5):
        """Drive along a line (through `line_point`, travelling `heading`), turn so the car points
        straight away from the goal bay on its axis, then reverse straight in."""
        return self.turn_onto_bay(line_point, heading, radius, lead, speed, reverse=True, settle_len=settle_len)

    def turn_onto_bay(self, line_point, heading, radius=5.5, lead=4.0, speed=3.0, reverse=False, settle_len=1.5):
        """Drive along a line, turn onto the goal bay's axis, then straight in (nose first, or
        pointing away and backwards when `reverse`)."""
        x, z, yaw = self.goal
        d = (-math.sin(math.radians(yaw)), -math.cos(math.radians(yaw)))
        u = (-math.sin(math.radians(heading)), -math.cos(math.radians(heading)))
        out = yaw + 180.0 if reverse else yaw
        turn = ((out - heading + 180.0) % 360.0) - 180.0
        right = turn < 0
        o, _ = self.arc_end((0.0, 0.0), heading, radius, abs(turn), right)
        cross = lambda a, b: a[0] * b[1] - a[1] * b[0]
        base = (line_point[0] + o[0] - x, line_point[1] + o[1] - z)
        t = -cross(d, base) / cross(d, u)
        start = (line_point[0] + u[0] * t, line_point[1] + u[1] * t)
        end = (start[0] + o[0], start[1] + o[1])
        run = -((end[0] - x) * d[0] + (end[1] - z) * d[1]) - self.goal_length / 2
        before = (start[0] - u[0] * lead, start[1] - u[1] * lead)
        self.drive((round(before[0], 3), round(before[1], 3)), (round(start[0], 3), round(start[1], 3)), speed=speed)
        self.arc(start, heading, radius, abs(turn), right, speed=2.2)
        if reverse:
            # A short straight after the turn lets the car settle on the axis before it stops.
            settle = (end[0] - d[0] * settle_len, end[1] - d[1] * settle_len)
            self.drive((round(settle[0], 3), round(settle[1], 3)), speed=1.5)
            self.into_bay(reverse=True, run_in=0, speed=self.reverse_speed)
        else:
            self.into_bay(run_in=0, speed=2.0)
        return round(run, 2), (round(start[0], 2), round(start[1], 2))

    def into_bay(self, reverse=False, run_in=2.5, speed=None):
        """Straight into the goal bay along its axis, ending at its centre."""
        x, z, yaw = self.goal
        dx, dz = -math.sin(math.radians(yaw)), -math.cos(math.radians(yaw))
        half = self.goal_length / 2
        pts = ([(x - dx * (half + run_in), z - dz * (half + run_in))] if run_in > 0 else []) + [(x - dx * half, z - dz * half), (x, z)]
        pts = [(round(a, 3), round(b, 3)) for a, b in pts]
        if reverse:
            self.back(*pts, speed=speed or 1.5)
        else:
            self.drive(*pts, speed=speed or 2.5)

    def to_json(self):
        children = list(self.objects)
        children.append({"name": "Hint", "components": [
            {"type": "TextLabel", "Anchor": "Top", "Y": 64, "Width": 900, "Height": 34, "FontSize": 24, "Text": self.hint, "Color": "#FFFFFFE6", "Bold": True},
        ]})
        if ROUTE_COMPONENT and self.route:
            children.append(route_object(slow_cusps(self.route), self.car, self.route_extra))
        return {"name": f"Stage{self.code}", "children": children}


def slow_cusps(route):
    """Before each change of direction, a last short leg at a crawl, so the car is standing
    when it reaches the point where it has to change gear."""
    out = []
    prev = (0.0, 0.0)
    for i, p in enumerate(route):
        nxt = route[i + 1] if i + 1 < len(route) else None
        cusp = nxt is not None and nxt["reverse"] != p["reverse"]
        dx, dz = p["x"] - prev[0], p["z"] - prev[1]
        d = math.hypot(dx, dz)
        if cusp and d > 2.5:
            k = (d - 1.5) / d
            out.append(dict(p, x=round(prev[0] + dx * k, 3), z=round(prev[1] + dz * k, 3)))
            out.append(dict(p, speed=0.25))
        elif cusp:
            out.append(dict(p, speed=0.25))
        else:
            out.append(p)
        prev = (p["x"], p["z"])
    return out


def route_object(route, car, extra):
    """The autopilot's route, in the shape its component takes."""
    points = [[p["x"], 0, p["z"]] for p in route]
    return {"name": "Route", "components": [{
        "type": ROUTE_COMPONENT,
        "Car": f"/Vehicles/Car{car}",
        "Points": points,
        "Reverse": [p["reverse"] for p in route],
        "Speeds": [p["speed"] for p in route],
        **extra,
    }]}


# --- designed stages -------------------------------------------------------------------------

def lot_edge(s, x0, x1, z0, z1):
    """Low walls around a lot, so the stage has an edge you can see (and hit)."""
    s.wall(((x0 + x1) / 2, z0), x1 - x0, yaw=90)
    s.wall(((x0 + x1) / 2, z1), x1 - x0, yaw=90)
    s.wall((x0, (z0 + z1) / 2), z1 - z0)
    s.wall((x1, (z0 + z1) / 2), z1 - z0)


def stage11():
    s = Stage(1, 1, "Drive forward into the green bay and hold still")
    s.ground()
    s.pad("Road", (0, -12), (8, 36))
    s.kerb((-4.2, -12), 36)
    s.kerb((4.2, -12), 36)
    s._bay_w, s._bay_l = 3.4, round(s.L + 2.0, 2)
    gz = -24.0
    s.spot(0, gz, 0)
    for x in (-3.6, 3.6):
        s.empty_bay(x, gz, 0)
    s.parked_car(-3.6, gz, 0, model=3)
    s.parked_car(3.6, gz, 180, model=6)
    s.wall((0, gz - s.bay_length / 2 - 1.2), 12, yaw=90)
    s.cones((-3.4, -4), (-3.4, -16), spacing=3)
    s.cones((3.4, -4), (3.4, -16), spacing=3)
    lot_edge(s, -9, 9, gz - s.bay_length / 2 - 3, 8)
    for x, z in ((-12, -6), (12, -14), (-12, -22), (12, 2)):
        s.tree(x, z)
    s.drive((0, -8), (0, gz + 0.4), speed=4.0)
    return s


def stage12():
    s = Stage(1, 2, "Turn right into the free bay between the cars")
    s.ground()
    s._bay_w = round(s.W + 1.4, 2)
    mouth = 10.0
    bay_x = mouth + s.bay_length / 2
    s.pad("Aisle", (2.5, -14), (15, 40))
    s.pad("Bays", (bay_x, -16), (s.bay_length + 0.4, 22), color=ASPHALT_LIGHT)
    gz = -18.0
    s.bay_row(bay_x, gz, -90, (-3, -2, -1, 1, 2), free=(2,))
    s.wall((bay_x + s.bay_length / 2 + 1.0, gz), 24)
    s.wall((-5.6, -14), 40)
    for z in range(-30, 0, 6):
        s.parked_car(-3.9, z, 180)
    s.wall((3.0, -34.5), 29, yaw=90)
    s.wall((3.0, 6.5), 29, yaw=90)
    s.line((1.6, -14), 36, dashed=True, color=WHITE)
    s.turn_onto_bay((0.0, 0.0), 0.0, radius=4.5)
    return s


def stage21():
    s = Stage(2, 1, "Reverse (S or Down) into the bay behind you - press C for the top view")
    s.ground()
    s.pad("Lot", (0, 6), (14, 34))
    gz = 16.0
    s._bay_w = round(s.W + 1.3, 2)
    s.spot(1.0, gz, 180)
    for dx in (-1, 1):
        x = 1.0 + dx * s.bay_width
        s.empty_bay(x, gz, 180)
        s.parked_car(x, gz, 180 if dx < 0 else 0)
    s.wall((1.0, gz + s.bay_length / 2 + 1.0), 14, yaw=90)
    s.cones((-2.6, 2), (-2.6, 10), spacing=2.6)
    s.cones((4.0, 2), (4.0, 10), spacing=2.6)
    lot_edge(s, -7, 8, -12, gz + s.bay_length / 2 + 2.5)
    s.line((0, -4), 12, dashed=True)
    for x, z in ((-10, 10), (11, -2), (-10, -8)):
        s.tree(x, z)
    s.back((0.0, 4), (0.8, 10), (1.0, gz - 0.3), speed=2.2)
    return s


def stage22():
    s = Stage(2, 2, "Drive past the free bay on the right, then reverse into it")
    s.ground()
    s.pad("Aisle", (-2.3, -14), (13.6, 44))
    bay_x = 4.5 + s.bay_length / 2
    s.pad("Bays", (bay_x, -16), (s.bay_length + 0.4, 26), color=ASPHALT_LIGHT)
    gz = -16.0
    s.bay_row(bay_x, gz, -90, (-3, -2, -1, 1, 2, 3))
    s.wall((bay_x + s.bay_length / 2 + 1.0, gz), 28)
    s.wall((-9.0, -14), 44)
    for z in (-32, -26, -6, 0):
        s.parked_car(-7.0, z, 0)
    s.wall((1.5, -36.5), 26, yaw=90)
    s.wall((1.5, 8.5), 26, yaw=90)
    s.swing_and_reverse((1.0, 0.0), 0.0, radius=5.0)
    return s


def stage31():
    s = Stage(3, 1, "Pull forward into the angled bay on the left")
    s.ground()
    s.pad("Road", (0, -16), (8, 44))
    angle = 45.0
    row_x = -7.6
    s.pad("Bays", (-8.2, -20), (7.5, 34), color=ASPHALT_LIGHT)
    step = s.bay_width / math.sin(math.radians(angle))
    gz = -20.0
    for i in range(-3, 4):
        z = gz + i * step
        if i == 0:
            s.spot(row_x, z, angle)
        else:
            s.empty_bay(row_x, z, angle)
            if i != 2:
                s.parked_car(row_x, z, angle)
    s.wall((row_x - 5.0, gz), 30)
    s.wall((4.5, -16), 44)
    s.wall((-2.5, -38.5), 23, yaw=90)
    s.wall((-2.5, 6.5), 23, yaw=90)
    s.line((0.5, -16), 40, dashed=True)
    s.turn_onto_bay((1.0, 0.0), 0.0, radius=6.0)
    return s


def stage32():
    s = Stage(3, 2, "Drive up the lane and into the garage on the left")
    s.ground()
    s.pad("Lane", (0, -10), (7, 30))
    s.pad("Yard", (-8, -27), (24, 12), color=CONCRETE)
    gw, gl = round(s.W + 1.4, 2), round(s.L + 1.6, 2)
    gx, gz = -16.0, -28.0
    # Garage: side walls, back wall and a roof the car fits under; opening faces +X.
    s.solid("GarageWall", (gx, gz - gw / 2 - 0.15), [gl, 2.4, 0.3], yaw=0)
    s.solid("GarageWall", (gx, gz + gw / 2 + 0.15), [gl, 2.4, 0.3], yaw=0)
    s.solid("GarageBack", (gx - gl / 2 - 0.15, gz), [0.3, 2.4, gw + 0.6])
    s.solid("GarageRoof", (gx, gz), [gl, 0.2, gw + 0.6], y=2.5, color="#8A4A3A")
    s.spot(gx, gz, 90, width=gw - 0.1, length=gl - 0.2)
    s.wall((4.2, -16), 36)
    s.wall((-3.9, -8), 20)
    s.wall((-8, -33.6), 26, yaw=90)
    s.wall((0, 3.2), 8, yaw=90)
    s.building(-13, -8, 12, 12, 6)
    s.tree(8, -24)
    s.tree(8, -4)
    s.turn_onto_bay((0.0, 0.0), 0.0, radius=5.0)
    return s


def stage41():
    s = Stage(4, 1, "Weave through the cone gates, then park before the clock runs out")
    s.ground()
    s.pad("Course", (0, -30), (14, 68))
    gates = [(-1.6, -12), (1.6, -24), (-1.6, -36), (1.6, -48)]
    for gx, gz in gates:
        s.cone(gx - 2.3, gz)
        s.cone(gx + 2.3, gz)
        s.line((gx, gz), 4.2, yaw=90, color=YELLOW)
    gz = -62.0
    s.spot(0, gz, 0)
    s.empty_bay(-s.bay_width, gz, 0)
    s.empty_bay(s.bay_width, gz, 0)
    s.parked_car(-s.bay_width, gz, 0)
    s.parked_car(s.bay_width, gz, 0)
    lot_edge(s, -7.5, 7.5, gz - s.bay_length / 2 - 1.5, 6)
    s.drive((0, -5), (-1.6, -10), (-1.6, -14), (0, -18), (1.6, -22), (1.6, -26), (0, -30), (-1.6, -34), (-1.6, -38),
            (0, -42), (1.6, -46), (1.6, -50), (0, -54), speed=4.0)
    s.into_bay(run_in=2.0)
    return s


def stage42():
    s = Stage(4, 2, "One minute: drive through the cones and reverse into the bay")
    s.ground()
    s.pad("Course", (1, -14), (20, 40))
    s.cones((-3.0, -2), (-3.0, -8), spacing=2.0)
    s.cones((3.0, -2), (3.0, -8), spacing=2.0)
    gx, gz = 10.0, -20.0
    s.spot(gx, gz, -90)
    s.empty_bay(gx, gz - s.bay_width, -90)
    s.empty_bay(gx, gz + s.bay_width, -90)
    s.parked_car(gx, gz - s.bay_width, 90)
    s.parked_car(gx, gz + s.bay_width, -90)
    s.wall((gx + s.bay_length / 2 + 1.0, gz), 14)
    lot_edge(s, -9.5, gx + s.bay_length / 2 + 2.2, -33, 5)
    s.swing_and_reverse((0.0, 0.0), 0.0, radius=4.5)
    return s


def stage51():
    s = Stage(5, 1, "Stop at the fuel pump, wait for the tank to fill, then park")
    s.ground()
    s.pad("Forecourt", (1.5, -20), (19, 54), color=CONCRETE)
    pump_z = -14.0
    # Pump island on the left of the lane, with a canopy far above the car.
    s.solid("PumpIsland", (-3.4, pump_z), [1.2, 0.25, 6.0], color="#C8C8C8")
    s.solid("Pump", (-3.4, pump_z), [0.7, 1.8, 1.0], color="#D83A2E")
    for x in (-7.5, 7.5):
        s.pillar(x, pump_z - 3, radius=0.25, height=5.0)
        s.pillar(x, pump_z + 3, radius=0.25, height=5.0)
    s.add({"name": "Canopy", "position": [0, 5.2, pump_z], "components": [
        {"type": "ShapeRenderer", "Shape": "Box", "Size": [16, 0.4, 8], "Color": "#E8E8E8", "Static": True}]})
    first = {"name": "FirstPhase", "children": []}
    second = {"name": "SecondPhase", "active": False, "children": []}
    # Where to stop: shown until the car arrives.
    s.add({"name": "PumpBay", "position": [0, 0.012, pump_z], "components": [
        {"type": "BayMarking" if HAVE_MARKINGS else "ShapeRenderer", **(
            {"Width": 3.2, "Length": 6.0, "Color": YELLOW} if HAVE_MARKINGS else
            {"Shape": "Box", "Size": [3.2, 0.01, 6.0], "Color": YELLOW, "Static": False})}]}, first["children"])
    # The barriers across the exit stay down until the tank is full; the box is the arms' plane.
    bz, left, right = -21.0, -7.7, 11.0
    half = (right - left) / 2
    s.add({"name": "ExitBarrier", "position": [left, 0, bz], "components": [
        {"type": "BoomBarrier", "ArmLength": half - 0.2},
        {"type": "BoxCollider", "Size": [right - left, 1.1, 0.3], "Center": [half, 0.55, 0.22]}]}, first["children"])
    s.add({"name": "ExitBarrier2", "position": [right, 0, bz], "rotation": [0, 180, 0], "components": [
        {"type": "BoomBarrier", "ArmLength": half - 0.2}]}, first["children"])
    s.add({"name": "OpenBarrier", "position": [left, 0, bz], "components": [
        {"type": "BoomBarrier", "ArmLength": half - 0.2, "ArmAngle": 80}]}, second["children"])
    s.add({"name": "OpenBarrier2", "position": [right, 0, bz], "rotation": [0, 180, 0], "components": [
        {"type": "BoomBarrier", "ArmLength": half - 0.2, "ArmAngle": 80}]}, second["children"])
    s.add({"name": "FuelHint", "components": [
        {"type": "TextLabel", "Anchor": "Top", "Y": 104, "Width": 700, "Height": 30, "FontSize": 22, "Text": "Tank full - the barrier is up, park in the bay ahead", "Color": "#FFE08A"}]},
        second["children"])
    gx, gz = 0.0, -34.0 - s.bay_length / 2
    s.spot(gx, gz, 0, into=second["children"])
    for dx in (-1, 1):
        s.empty_bay(gx + dx * s.bay_width, gz, 0)
        s.parked_car(gx + dx * s.bay_width, gz, 0 if dx < 0 else 180)
    fuel = {"name": "FuelAnim", "active": False, "position": [-3.4, 1.2, pump_z + 0.2], "components": [
        {"type": "ShapeRenderer", "Shape": "Sphere", "Size": [0.35, 0.35, 0.35], "Color": "#FFD23A", "Emissive": True}],
        "children": [{"name": "Fuelling", "components": [
            {"type": "TextLabel", "Anchor": "Bottom", "Y": -220, "Width": 500, "Height": 40, "FontSize": 28, "Bold": True, "Text": "Fuelling...", "Color": "#FFD23A"}]}]}
    s.add({"name": "FuelZone", "position": [0, 0.8, pump_z], "components": [
        {"type": "BoxCollider", "IsTrigger": True, "Size": [3.0, 1.2, 1.2]},
        {"type": "Car5Stage1Trigger", "FirstPhase": "../FirstPhase", "SecondPhase": "../SecondPhase",
         "FuelAnim": "../FirstPhase/FuelAnim", "ParkingSpot": "../FirstPhase/PumpBay",
         "Controls": "/Canvas/ControllerButton", "Car": "/Vehicles/Car5"},
    ]})
    # Inside the first phase, so its "Fuelling..." goes with the barrier once the tank is full.
    first["children"].append(fuel)
    s.add(first)
    s.add(second)
    far = gz - s.bay_length / 2 - 1.0
    s.wall((-7.9, (far + 6) / 2), 6 - far)
    s.wall((11.0, (far + 6) / 2), 6 - far)
    s.wall((3.6, -3), 12)
    s.wall((1.55, far), 18.9, yaw=90)
    s.wall((1.55, 6), 18.9, yaw=90)
    # The stop at the pump holds the car for 8 s: give the autopilot longer before it calls that stuck.
    s.route_extra["StuckSeconds"] = 14.0
    s.drive((0, -8), (0, pump_z - 0.4), speed=3.0)
    s.drive((0, -24), speed=3.0)
    s.into_bay(run_in=3.0)
    return s


def stage52():
    s = Stage(5, 2, "Parallel park: pull into the gap by the kerb, between the cars")
    s.ground()
    s.pad("Street", (0, -22), (13, 60))
    s.pad("Pavement", (8.5, -22), (4, 60), color=CONCRETE)
    kerb_x = 6.4
    s.kerb((kerb_x, -22), 60)
    gap = round(2 * s.L + 1.0, 2)
    lane_x = round(kerb_x - 0.2 - s.W / 2 - 0.3, 2)
    gz = -24.0
    front_z, rear_z = gz - gap / 2 - 2.4, gz + gap / 2 + 2.4
    for z in (front_z, front_z - 5.8, front_z - 11.6):
        s.parked_car(lane_x + 0.3, z, 0, fit=4.8)
    for z in (rear_z, rear_z + 5.8):
        s.parked_car(lane_x + 0.3, z, 0, fit=4.8)
    s.spot(lane_x, gz, 0, width=round(s.W + 1.2, 2), length=gap)
    s.wall((kerb_x + 4.3, -22), 60)
    s.wall((-6.6, -22), 60)
    s.wall((2, -52.5), 18, yaw=90)
    s.wall((2, 8.5), 18, yaw=90)
    s.line((-0.5, -22), 56, dashed=True)
    for z in (-44, -32, -16, -2):
        s.tree(9.2, z)
    # Two opposite turns of the same radius carry the car sideways into the gap.
    x0, r = 1.8, 8.0
    shift = lane_x - x0
    theta = math.degrees(math.acos(1 - shift / (2 * r)))
    along = 2 * r * math.sin(math.radians(theta))
    z_start = gz + 0.8 + along
    s.drive((0.6, -4), (x0, -9), (x0, z_start), speed=3.0)
    p1, h1 = s.arc((x0, z_start), 0.0, r, theta, right=True, speed=2.0, steps=4)
    s.arc(p1, h1, r, theta, right=False, speed=1.8, steps=4)
    s.drive((lane_x, gz - 0.6), (lane_x, gz - 2.6), speed=1.2)
    return s


def stage61():
    s = Stage(6, 1, "Reverse into the free bay on the left, between the parked cars")
    s.ground()
    mouth = -5.0
    bay_x = mouth - s.bay_length / 2
    s._bay_w = round(s.W + 1.1, 2)
    s.pad("Aisle", (3.0, -14), (16, 44))
    s.pad("BaysLeft", (bay_x, -16), (s.bay_length + 0.4, 28), color=ASPHALT_LIGHT)
    gz = -18.0
    s.bay_row(bay_x, gz, 90, (-3, -2, -1, 1, 2, 3))
    s.wall((bay_x - s.bay_length / 2 - 1.0, gz), 30)
    for z in (-34, -30, -4, 0):
        s.parked_car(9.0, z, 90 if z % 4 else -90)
    s.wall((11.6, -14), 44)
    s.wall((1, -36.5), 28, yaw=90)
    s.wall((1, 8.5), 28, yaw=90)
    s.swing_and_reverse((0.0, 0.0), 0.0, radius=5.5)
    return s


def stage62():
    s = Stage(6, 2, "Underground: round the pillars, then park nose-in between the pillars on the far side")
    s.ground(color=CONCRETE)
    s.pad("Deck", (-8, -16), (34, 46), color="#6E6E6A")
    # A row of pillars and a low wall down the middle make the car U-turn round the end.
    for z in range(-26, 1, 6):
        s.pillar(-3.0, z)
    s.wall((-3.0, -13), 26, thick=0.3, height=0.9)
    r = 5.0
    top = -30.0
    lane = 2.0 - 2 * r
    bw = round(s.W + 1.3, 2)
    mouth = lane - r - 5.5
    gx, gz = mouth - s.bay_length / 2, -12.0
    s.spot(gx, gz, 90, width=bw)
    for dz in (-1, 1):
        s.empty_bay(gx, gz + dz * bw, 90, width=bw)
        s.parked_car(gx, gz + dz * bw, 90 if dz < 0 else -90)
    for dz in (-1.5, 1.5):
        s.pillar(mouth + 0.5, gz + dz * bw)
    s.wall((gx - s.bay_length / 2 - 1.0, gz), 14)
    lot_edge(s, -26, 6, -40, 6)
    s.drive((1.0, -6), (2.0, -12), (2.0, top), speed=3.0)
    end, h = s.arc((2.0, top), 0.0, r, 180.0, right=False, speed=2.2, steps=8)
    s.drive((lane, top + 4.0), speed=2.5)
    s.turn_onto_bay((lane, top + 4.0), 180.0, radius=r)
    return s


def stage71():
    s = Stage(7, 1, "Three minutes: follow the S-bend between the barriers, then pull into the bay on the right")
    s.ground()
    pts = [(0, 0), (0, -12), (-6, -24), (-6, -36), (0, -48), (0, -56)]
    for (x0, z0), (x1, z1) in zip(pts, pts[1:]):
        cx, cz = (x0 + x1) / 2, (z0 + z1) / 2
        length = math.hypot(x1 - x0, z1 - z0)
        yaw = math.degrees(math.atan2(-(x1 - x0), -(z1 - z0)))
        s.pad("Road", (cx, cz), (8, length + 4), yaw=yaw)
        ox, oz = math.cos(math.radians(yaw)) * 4.6, -math.sin(math.radians(yaw)) * 4.6
        s.solid("Barrier", (cx + ox, cz + oz), [0.3, 0.9, length - 1.5], yaw=yaw, color="#E8E8E8")
        s.solid("Barrier", (cx - ox, cz - oz), [0.3, 0.9, length - 1.5], yaw=yaw, color="#E8E8E8")
    gx, gz = 15.0, -63.0
    s.pad("Lot", (5.5, -63), (25, 17), color=ASPHALT_LIGHT)
    s.spot(gx, gz, -90)
    s.empty_bay(gx, gz - s.bay_width, -90)
    s.empty_bay(gx, gz + s.bay_width, -90)
    s.parked_car(gx, gz - s.bay_width, 90)
    s.parked_car(gx, gz + s.bay_width, -90)
    s.wall((gx + s.bay_length / 2 + 1.0, gz), 14)
    s.wall((5.5, -71.5), 25, yaw=90)
    s.wall((-7.0, -63), 17)
    s.drive((0, -8), (-1.5, -16), (-5, -23), (-6, -30), (-5, -38), (-1.5, -45), (0, -50), speed=4.0)
    s.turn_onto_bay((0.0, -50.0), 0.0, radius=6.5)
    return s


def stage72():
    s = Stage(7, 2, "Four minutes: find the free bay at the back of the big lot and reverse in")
    s.ground(size=170)
    bw, bl = s.bay_width, s.bay_length
    r = 5.5
    aisle = round(max(8.0, 1.6 * s.L), 2)
    apron = round(r + s.L / 2 + 6.5, 2)
    zd = -10.0 - bl  # middle of the double row
    za = zd - bl - apron / 2  # middle of the apron
    zf = zd - bl - apron - bl / 2  # middle of the far row
    xs = [-20.0 + i * bw for i in range(7)]
    fx = xs[2]
    x0, x1 = xs[0] - bw / 2 - 1.5, xs[-1] + bw / 2 + aisle
    s.pad("Lot", ((x0 + x1) / 2, (zf - bl / 2 + 4) / 2), (x1 - x0, 4 - zf + bl / 2 + 2))
    for x in xs:
        s.empty_bay(x, zd - bl / 2, 180)
        s.empty_bay(x, zd + bl / 2, 0)
        s.parked_car(x, zd - bl / 2, 0)
        s.parked_car(x, zd + bl / 2, 180)
        # The far row stops short of the corner, leaving room to turn onto the apron.
        if x == fx:
            s.spot(x, zf, 0)
        elif x < xs[-2]:
            s.empty_bay(x, zf, 0)
            s.parked_car(x, zf, 180)
    s.wall(((x0 + x1) / 2, zf - bl / 2 - 1.0), x1 - x0, yaw=90)
    s.wall(((x0 + x1) / 2, 4.0), x1 - x0, yaw=90)
    s.wall((x0, (zf - bl / 2 + 4) / 2), 4 - zf + bl / 2)
    s.wall((x1, (zf - bl / 2 + 4) / 2), 4 - zf + bl / 2)
    lane_x = xs[-1] + bw / 2 + aisle / 2
    line_z = zf + bl / 2 + 2.2
    s.drive((lane_x * 0.5, -4), (lane_x, zd), (lane_x, line_z + 5.0), speed=3.5)
    end, h = s.arc((lane_x, line_z + 5.0), 0.0, 5.0, 90.0, right=False, speed=2.5)
    s.reverse_speed = 2.2
    s.swing_and_reverse((end[0], line_z), 90.0, radius=r)
    return s


def stage81():
    s = Stage(8, 1, "Two minutes: back up through the gate and into the loading bay behind you")
    s.ground()
    s.pad("Yard", (0, 10), (22, 48), color=CONCRETE)
    gate_z = 9.0
    s.solid("GatePost", (-2.7, gate_z), [0.5, 2.4, 0.5], color="#5A5E66")
    s.solid("GatePost", (2.7, gate_z), [0.5, 2.4, 0.5], color="#5A5E66")
    s.wall((-6.9, gate_z), 8.0, yaw=90, height=2.0)
    s.wall((6.9, gate_z), 8.0, yaw=90, height=2.0)
    bw, bl = round(s.W + 1.5, 2), round(s.L + 1.4, 2)
    gx, gz = 0.0, 27.0
    # Dock walls on both sides and the dock itself at the back.
    s.solid("DockWall", (gx - bw / 2 - 0.25, gz), [0.5, 1.4, bl], color="#7A7F88")
    s.solid("DockWall", (gx + bw / 2 + 0.25, gz), [0.5, 1.4, bl], color="#7A7F88")
    s.solid("Dock", (gx, gz + bl / 2 + 0.6), [bw + 3, 1.2, 1.2], color="#6A6F78")
    s.spot(gx, gz, 180, width=bw - 0.1, length=bl - 0.1)
    s.building(gx, gz + bl / 2 + 6.5, 16, 10, 7, color="#8A94A0")
    for x in (-5.5, 5.5):
        s.parked_car(x, 22.0, 0, fit=5.0)
    s.cones((-2.4, 2.0), (-2.4, 6.5), spacing=2.2)
    s.cones((2.4, 2.0), (2.4, 6.5), spacing=2.2)
    lot_edge(s, -10, 10, -12, 32)
    s.back((0.0, 4.0), (0.0, gate_z + 3.0), (0.0, gz), speed=2.0)
    return s


def stage82():
    s = Stage(8, 2, "One minute: through the chicane and into the narrow garage")
    s.ground()
    s.pad("Drive", (0, -20), (12, 48), color=CONCRETE)
    s.solid("Block", (-3.0, -10), [6.0, 1.0, 0.6], color="#E8E8E8")
    s.solid("Block", (3.0, -20), [6.0, 1.0, 0.6], color="#E8E8E8")
    gw, gl = round(s.W + 1.2, 2), round(s.L + 1.4, 2)
    gx, gz = 0.0, -36.0
    s.solid("GarageWall", (gx - gw / 2 - 0.15, gz), [0.3, 2.8, gl])
    s.solid("GarageWall", (gx + gw / 2 + 0.15, gz), [0.3, 2.8, gl])
    s.solid("GarageBack", (gx, gz - gl / 2 - 0.15), [gw + 0.6, 2.8, 0.3])
    s.solid("GarageRoof", (gx, gz), [gw + 0.6, 0.2, gl], y=2.9, color="#5A6E8A")
    s.spot(gx, gz, 0, width=gw - 0.1, length=gl - 0.1)
    lot_edge(s, -6.5, 6.5, -41, 6)
    s.drive((1.8, -6), (2.6, -10), (0, -15), (-2.6, -20), (-1.2, -25), (0, -29), (0, gz + 0.4), speed=3.0)
    return s


DESIGNED = {11: stage11, 12: stage12, 21: stage21, 22: stage22, 31: stage31, 32: stage32,
            41: stage41, 42: stage42, 51: stage51, 52: stage52, 61: stage61, 62: stage62,
            71: stage71, 72: stage72, 81: stage81, 82: stage82}


def open_lot(car, stage):
    """A stage still to be designed: an open lot with the bay straight ahead."""
    s = Stage(car, stage, "Drive into the bay ahead and hold still")
    s.ground()
    s.pad("Lot", (0, -12), (16, 36))
    s.spot(0, -20, 0)
    s.drive((0, -8), (0, -19.6), speed=4.0)
    return s


# --- the gameplay scene ----------------------------------------------------------------------

def stage_pose(car, stage):
    """Where each stage sits in the world: spread out so no two overlap."""
    return [(car - 1) * 200.0, 0.0, (stage - 1) * -200.0], [0, 0, 0]


def car_object(n):
    outcome = [
        {"type": "Parked", "CompletePanel": "/Canvas/CompletePanel", "ParkingBar": "/Canvas/ParkingBar",
         "ControllerButtons": "/Canvas/ControllerButton"},
        {"type": "LevelFail", "LevelFailPanel": "/Canvas/FailPanel", "CrashPanel": "/Canvas/HUD/CrashCounter",
         "RedImage": "/Canvas/RedImage", "ContollerButton": "/Canvas/ControllerButton",
         "NoOfCrashes": "/Canvas/HUD/CrashCounter/NoOfCrashes"},
    ]
    if HAVE_CAR_PREFABS:
        controls = {"type": "RaycastCar", "Controls": "/Canvas/ControllerButton"}
        return {"name": f"Car{n}", "prefab": f"prefabs/cars/car{n}", "active": False, "components": [controls] + outcome}
    L, W, H = car_dims(n)
    return {"name": f"Car{n}", "tag": "Car", "active": False, "components": [
        {"type": "RigidBody", "Mass": 1400, "IsKinematic": True},
        {"type": "BoxCollider", "Size": r3([W, H - 0.5, L]), "Center": r3([0, 0.4 + (H - 0.5) / 2, 0])},
        {"type": "CarModel", "Spec": car_spec_path(n)},
    ] + outcome, "children": [
        {"name": "ChaseCamera", "position": [0, 2.6, 7], "rotation": [-12, 0, 0], "components": [{"type": "Camera", "Priority": 1}]}
        if not TOP_VIEW else
        {"name": "TopCamera", "position": [0, 55, -18], "rotation": [-90, 0, 0], "components": [{"type": "Camera", "Priority": 1, "FieldOfView": 60}]},
    ]}


def label(name, text, size=24, **kw):
    comp = {"type": "TextLabel", "Text": text, "FontSize": size}
    comp.update(kw)
    return {"name": name, "components": [comp]}


def button(name, text, btn, x=0, y=0, w=220, h=64, color=None, shortcut=None, anchor="Center", icon=None):
    comp = {"type": "Button", "ButtonName": btn, "Target": "/GameController", "Text": text, "Anchor": anchor,
            "X": x, "Y": y, "Width": w, "Height": h}
    if color:
        comp["Color"] = color
    if shortcut:
        comp["Shortcut"] = shortcut
    if icon:
        comp["Icon"] = icon
    return {"name": name, "components": [comp]}


def guide_panel(name, title, title_color, text, height, text_height):
    """A guidance card at the top of the view whose text types itself out."""
    return {"name": name, "active": False, "components": [
        {"type": "Panel", "Anchor": "Top", "Y": 120, "Width": 700, "Height": height, "Color": "#101820DC", "CornerRadius": 18}],
        "children": [
            label("Title", title, 30, Bold=True, Y=-(height - 60) // 2, Width=660, Height=40, Color=title_color),
            {"name": "Text", "components": [
                {"type": "TextLabel", "Y": 20, "Width": 660, "Height": text_height, "FontSize": 22, "Wrap": True},
                {"type": "Instructions", "fullText": text, "delay": 0.016}]},
        ]}


def dialog(name, title, children, title_color="#FFFFFF", height=380):
    return {"name": name, "active": False, "components": [
        {"type": "Panel", "Anchor": "Stretch", "Color": "#0000008C", "CornerRadius": 0}],
        "children": [{"name": "Box", "components": [
            {"type": "Panel", "Width": 560, "Height": height, "Color": "#18222EF0", "CornerRadius": 22, "Shadow": True}],
            "children": [label("Title", title, 44, Bold=True, Width=520, Height=60, Y=-height / 2 + 50, Color=title_color)] + children}]}


# Typed one character per frame at most, so both stay short enough to finish within their 4 s.
DRIVE_TEXT = ("W or Up: drive    S or Down: brake, reverse\n"
              "A D or Left Right: steer    Space: handbrake\n"
              "C: top view    Esc: pause")
TIMER_TEXT = ("The clock at the top counts down.\n"
              "Park before 0:0 - it runs on while paused!")


def canvas():
    controls = ({"name": "ControllerButton", "prefab": "prefabs/ui/DrivingControls"} if HAVE_CONTROLS_PREFAB
                else {"name": "ControllerButton"})
    return {"name": "Canvas", "children": [
        {"name": "RedImage", "active": False, "components": [
            {"type": "Image", "Anchor": "Stretch", "Color": "#E0202059"}]},
        controls,
        {"name": "HUD", "children": [
            {"name": "CrashCounter", "components": [
                {"type": "Panel", "Anchor": "TopLeft", "X": 20, "Y": 16, "Width": 200, "Height": 56, "Color": "#101820B4", "CornerRadius": 14}],
                "children": [
                    label("Caption", "Crashes", 22, Anchor="Left", X=16, Width=100, Height=40, Align="Left", Color="#FFB0A0"),
                    label("NoOfCrashes", "0", 30, Anchor="Right", X=-40, Width=40, Height=40, Bold=True),
                    label("Limit", "/3", 22, Anchor="Right", X=-12, Width=30, Height=40, Color="#B8C4D0"),
                ]},
            {"name": "TimerPanel", "active": False, "components": [
                {"type": "Panel", "Anchor": "Top", "Y": 12, "Width": 180, "Height": 56, "Color": "#101820B4", "CornerRadius": 14}],
                "children": [label("Timet", "0:0", 34, Bold=True, Width=170, Height=50, Color="#FFE08A")]},
            button("PauseButton", "", "Pause", x=-20, y=16, w=64, h=56, anchor="TopRight", shortcut="Escape", icon="pause"),
        ]},
        {"name": "ParkingBar", "active": False, "components": [
            {"type": "Panel", "Anchor": "Top", "Y": 110, "Width": 420, "Height": 70, "Color": "#101820C8", "CornerRadius": 16},
            {"type": "ParkingBarFill", "Bar": "Fill"}],
            "children": [
                label("Caption", "Hold still...", 22, Y=-14, Width=400, Height=30),
                {"name": "Fill", "components": [{"type": "ProgressBar", "Y": 16, "Width": 380, "Height": 16}]},
            ]},
        guide_panel("GuidingPanel", "How to drive", "#8AE0A0", DRIVE_TEXT, height=200, text_height=130),
        guide_panel("TimerGuidePanel", "Beat the clock", "#FFE08A", TIMER_TEXT, height=170, text_height=90),
        {"name": "CompletePanel", "active": False, "components": [
            {"type": "Panel", "Anchor": "Stretch", "Color": "#0000008C", "CornerRadius": 0},
            {"type": "StageRewardLabel", "Earned": "Box/Earned", "Total": "Box/Total"}],
            "children": [{"name": "Box", "components": [
                {"type": "Panel", "Width": 560, "Height": 400, "Color": "#18222EF0", "CornerRadius": 22, "Shadow": True}],
                "children": [
                    label("Title", "Parked!", 48, Bold=True, Y=-140, Width=520, Height=64, Color="#8AE0A0"),
                    {"name": "Coin", "components": [{"type": "Image", "Shape": "Icon", "Icon": "coin", "Color": "#FFD23A", "X": -120, "Y": -50, "Width": 56, "Height": 56}]},
                    label("Earned", "+0 coins", 40, Bold=True, X=30, Y=-50, Width=300, Height=56, Color="#FFD23A"),
                    label("Total", "Balance: 0 coins", 22, Y=6, Width=400, Height=30, Color="#B8C4D0"),
                    button("Next", "Next", "Next", y=80, w=240, shortcut="Enter"),
                    button("Replay", "Replay", "Replay", x=-150, y=160, w=200, h=56, color="#5A8CFF"),
                    button("Home", "Home", "Home", x=150, y=160, w=200, h=56, color="#C8CED8"),
                ]}]},
        dialog("FailPanel", "Stage failed", [
            {"name": "Reason", "components": [
                {"type": "TextLabel", "Text": "Three crashes or time up - try again", "FontSize": 22, "Y": -60, "Width": 520, "Height": 30, "Color": "#FFB0A0"},
                {"type": "FailReasonLabel", "Label": "."}]},
            button("Replay", "Replay", "Replay", y=30, w=260, shortcut="Enter,R"),
            button("Home", "Home", "Home", y=120, w=260, color="#C8CED8"),
        ], title_color="#FF7A6A", height=340),
        dialog("PausePanel", "Paused", [
            button("Resume", "Resume", "Resume", y=-10, w=260, shortcut="Escape"),
            button("Home", "Home", "Home", y=80, w=260, color="#C8CED8"),
        ], height=300),
        {"name": "LoadingPanel", "active": False, "components": [
            {"type": "Panel", "Anchor": "Stretch", "Color": "#14202EFF", "CornerRadius": 0}],
            "children": [label("Text", "Loading...", 36, Width=600, Height=60)]},
    ]}


def gameplay_scene():
    stage_roots = []
    for c in range(1, 9):
        children = []
        for st in range(1, 6):
            pos, rot = stage_pose(c, st)
            children.append({"name": f"Stage{st}", "prefab": f"stages/stage{10 * c + st}", "active": False,
                             "position": pos, "rotation": rot})
        stage_roots.append({"name": f"Car{c}Stages", "children": children})
    controller = {"name": "GameController", "components": [
        {"type": "AudioSource", "Clip": "click"},
        {"type": "GamePlayScript",
         "PausePanel": "/Canvas/PausePanel", "CompletePanel": "/Canvas/CompletePanel", "FailPanel": "/Canvas/FailPanel",
         "LoadingPanel": "/Canvas/LoadingPanel", "GuidingPanel": "/Canvas/GuidingPanel", "TimerPanel": "/Canvas/HUD/TimerPanel",
         "TimerGuidePanel": "/Canvas/TimerGuidePanel",
         **{f"Car{c}Stages": f"/Car{c}Stages" for c in range(1, 9)},
         "ControllerButton": "/Canvas/ControllerButton", "Vehicles": "/Vehicles",
         "Click": "/GameController", "Timet": "/Canvas/HUD/TimerPanel/Timet"},
    ]}
    env = {"name": "Environment", "components": [{"type": "SceneEnvironment"}]}
    vehicles = {"name": "Vehicles", "children": [car_object(n) for n in range(1, 9)]}
    return {"scene": "GamePlay", "objects": [env, controller, vehicles] + stage_roots + [canvas()]}


def write(path, doc):
    with open(path, "w") as f:
        json.dump(doc, f, indent=1)
        f.write("\n")


def main():
    for c in range(1, 9):
        for st in range(1, 6):
            code = 10 * c + st
            s = DESIGNED[code]() if code in DESIGNED else open_lot(c, st)
            write(os.path.join(HERE, f"stage{code}.json"), s.to_json())
    write(os.path.join(CONTENT, "scenes", "GamePlay.json"), gameplay_scene())


if __name__ == "__main__":
    main()
