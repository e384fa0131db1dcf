return { pack = "from sctexture_d" }
