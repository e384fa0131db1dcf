-- Chunks of the second script pack replace those of the first with the same name.
return { pack = "sctexture_m" }
