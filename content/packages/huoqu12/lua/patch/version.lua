return { version = 12 }
