-- changes of small version 12
return 12
