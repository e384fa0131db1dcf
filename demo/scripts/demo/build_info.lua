-- Which script pack the build came from; the second pack ("scripts_m") overrides this chunk.
return { pack = "sctexture_d" }
