// Placeholder entry point until the desktop runner lands.
return 0;
