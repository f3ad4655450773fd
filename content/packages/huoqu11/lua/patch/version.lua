return { version = 11 }
