return { name = "net.socket" }
