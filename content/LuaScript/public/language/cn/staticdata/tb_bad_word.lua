笨蛋
傻瓜
damn
