# The physics benchmarks' pile (bench/EggTumble.Bench/Physics/PhysicsScenes.cs) in Godot's own
# physics: a 60 x 1 x 60 static floor and N bodies, every other one a 0.5 box or a 0.25 ball, of
# mass 1, friction 0.6 and angular damping 0.05 (as the game sets them), in loose square layers 0.8 apart (6 x 6, wider for big piles); settled
# for 100 steps of 0.02 s, then STEPS steps timed one by one. Prints the median step and the range;
# with 0 bodies that is the loop's own cost around a step.
#   godot3-server --path bench/peers/godot --fixed-fps 50 -s pile.gd -- 1000 [STEPS]
extends SceneTree

const SETTLE = 100

var bodies = 1000
var timed = 200
var step = 0
var last = 0
var times = []

func _init():
	# The numbers after "--" (Godot passes them on untouched).
	var args = Array(OS.get_cmdline_args())
	var user = args.slice(args.find("--") + 1, args.size() - 1) if args.has("--") else []
	if user.size() > 0:
		bodies = int(user[0])
	if user.size() > 1:
		timed = int(user[1])
	var root = Spatial.new()
	get_root().add_child(root)
	var floor_body = StaticBody.new()
	var floor_shape = CollisionShape.new()
	floor_shape.shape = BoxShape.new()
	floor_shape.shape.extents = Vector3(30, 0.5, 30)
	floor_body.add_child(floor_shape)
	floor_body.translation = Vector3(0, -0.5, 0)
	floor_body.physics_material_override = material()
	root.add_child(floor_body)
	var side = max(6, ceil(sqrt(bodies / 6.0)))
	var half = (side - 1) * 0.4
	for n in range(bodies):
		var b = RigidBody.new()
		var s = CollisionShape.new()
		if n % 2 == 0:
			s.shape = BoxShape.new()
			s.shape.extents = Vector3(0.25, 0.25, 0.25)
		else:
			s.shape = SphereShape.new()
			s.shape.radius = 0.25
		b.add_child(s)
		b.mass = 1.0
		b.linear_damp = 0.0
		b.angular_damp = 0.05
		b.physics_material_override = material()
		b.translation = Vector3((n % int(side)) * 0.8 - half, 0.5 + (n / int(side * side)) * 0.9, (n / int(side)) % int(side) * 0.8 - half)
		root.add_child(b)

func material():
	var m = PhysicsMaterial.new()
	m.friction = 0.6
	return m

# Called once per physics step, before the physics server steps: the time from one call to the next
# is one step of the world (and the loop around it; with --fixed-fps and no window nothing else runs).
func _iteration(_delta):
	var now = OS.get_ticks_usec()
	if step > SETTLE:
		times.append(now - last)
	last = now
	step += 1
	if times.size() >= timed:
		times.sort()
		var median = times[times.size() / 2]
		var engine = ProjectSettings.get_setting("physics/3d/physics_engine")
		if engine == "DEFAULT":
			engine = "Bullet (the default)"
		print("%d bodies, Godot %s: median step %.3f ms (%.3f-%.3f), %d steps" % [bodies, engine, median / 1000.0, times[0] / 1000.0, times[times.size() - 1] / 1000.0, times.size()])
		quit()
	return false
