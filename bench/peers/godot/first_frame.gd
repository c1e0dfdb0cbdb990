# Quits at the end of the first frame: the whole process is then the start to the first frame.
extends Spatial

func _process(_delta):
	get_tree().quit()
