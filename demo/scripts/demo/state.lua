-- What the screens share during one run of the scripts.
return { player = nil }
