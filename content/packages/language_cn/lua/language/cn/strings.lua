return { title = '龙骨' }
