-- changes of small version 11
return 11
