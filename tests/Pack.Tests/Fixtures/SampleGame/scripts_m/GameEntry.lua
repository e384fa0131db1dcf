print("GameEntry from sctexture_m")
