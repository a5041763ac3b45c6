namespace Snackwick.Engine;

/// <summary>The procedural mesh kinds; sizes follow the usual unit primitives (cube 1, sphere diameter 1, cylinder and capsule 2 tall, plane 10 × 10).</summary>
public enum PrimitiveType { Cube, Sphere, Ellipsoid, Cylinder, Capsule, Cone, Plane, Torus, Quad }
