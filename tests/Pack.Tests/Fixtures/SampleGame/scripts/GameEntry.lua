print("GameEntry from sctexture_d")
