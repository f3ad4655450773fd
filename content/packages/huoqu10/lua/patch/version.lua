return { version = 10 }
