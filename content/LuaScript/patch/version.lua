return { version = 0 }
