/* Debug output of the library, routed to the host's callback; callable from any thread. */
#include <stdarg.h>
#include <stdio.h>
#include "moonlua.h"

typedef int (*moon_print_fn)(const char *text);

static moon_print_fn volatile print_fn = NULL;

MOON_API void SetDebugPrintFunc(moon_print_fn fn) {
  __atomic_store_n(&print_fn, fn, __ATOMIC_RELEASE);
}

MOON_API void luaS_DebugPrint(const char *fmt, ...) {
  char line[1024];
  va_list ap;
  va_start(ap, fmt);
  vsnprintf(line, sizeof line, fmt, ap);
  va_end(ap);
  moon_print_fn fn = __atomic_load_n(&print_fn, __ATOMIC_ACQUIRE);
  if (fn != NULL) fn(line);
  else fprintf(stderr, "%s\n", line);
}
