return { pack = "from sctexture_m" }
