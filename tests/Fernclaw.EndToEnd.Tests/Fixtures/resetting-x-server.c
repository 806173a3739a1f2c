/*
 * Loaded with LD_PRELOAD into the game: makes the X display act like a server that is resetting
 * because its last client just left. An XOpenDisplay made while no connection is open, after
 * one was closed, is refused once. The window library and the game both reach libX11 through
 * dlsym, so the two functions are swapped in there.
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <string.h>

typedef void *(*open_fn)(const char *);
typedef int (*close_fn)(void *);
typedef void *(*dlsym_fn)(void *, const char *);

static open_fn real_open;
static close_fn real_close;
static int live, just_emptied;

static void *resetting_open(const char *name)
{
    if (just_emptied && live == 0) {
        just_emptied = 0;
        return NULL;
    }
    void *display = real_open(name);
    if (display) live++;
    return display;
}

static int resetting_close(void *display)
{
    if (--live == 0) just_emptied = 1;
    return real_close(display);
}

void *dlsym(void *handle, const char *symbol)
{
    static dlsym_fn real;
    if (!real) real = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
    if (!real) real = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
    void *found = real(handle, symbol);
    if (found && strcmp(symbol, "XOpenDisplay") == 0) { real_open = (open_fn)found; return (void *)resetting_open; }
    if (found && strcmp(symbol, "XCloseDisplay") == 0) { real_close = (close_fn)found; return (void *)resetting_close; }
    return found;
}
