-- changes of small version 10
return 10
