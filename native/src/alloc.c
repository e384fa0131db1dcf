/* The memory allocator of our states. Scripts and the binding layer make and drop a great many
   small blocks (every vector read is a new table); the general allocator spends more on those than
   Lua spends filling them. Blocks up to POOL_MAX bytes are served from free lists per size class,
   carved from slabs that the pool keeps until the state closes; larger blocks go to malloc, so a
   block's size (which Lua always passes back) says where it came from. A state runs on one thread
   at a time, so the pool needs no lock.

   Lua assumes that shrinking never fails. Shrinking a small block keeps it in place (it then serves
   the smaller size class when freed); moving a large block into the pool may need a new slab, so
   one spare slab is always kept for that and refilled by the next growing request. */
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include "moonlua.h"

#if defined(__SANITIZE_ADDRESS__)
#define POOL_MAX 0   /* the sanitizer sees each block only when the general allocator serves it */
#else
#define POOL_MAX 256
#endif
#define POOL_GRAIN 16
#define POOL_CLASSES (256 / POOL_GRAIN)
#define POOL_SLAB_SIZE (32 * 1024)

typedef struct PoolBlock { struct PoolBlock *next; } PoolBlock;

/* A slab starts with the link to the previous slab; blocks follow at the next grain. */
typedef struct PoolSlab { struct PoolSlab *next; } PoolSlab;

struct MoonPool {
  PoolBlock *free[POOL_CLASSES];
  char *bump, *bump_end;   /* the unused tail of the newest slab */
  PoolSlab *slabs;
  PoolSlab *spare;
};

static size_t class_of(size_t size) { return (size - 1) / POOL_GRAIN; }

static void add_slab(MoonPool *pool, PoolSlab *slab) {
  slab->next = pool->slabs;
  pool->slabs = slab;
  pool->bump = (char *)slab + POOL_GRAIN;
  pool->bump_end = (char *)slab + POOL_SLAB_SIZE;
}

/* A block of the size class of `size`; may use the spare slab only when `shrinking`. */
static void *pool_get(MoonPool *pool, size_t size, int shrinking) {
  size_t c = class_of(size), block = (c + 1) * POOL_GRAIN;
  PoolBlock *b = pool->free[c];
  if (b != NULL) {
    pool->free[c] = b->next;
    return b;
  }
  if (pool->bump + block > pool->bump_end) {
    PoolSlab *slab = (PoolSlab *)malloc(POOL_SLAB_SIZE);
    if (slab == NULL && shrinking) {
      slab = pool->spare;
      pool->spare = NULL;
    }
    if (slab == NULL) return NULL;
    add_slab(pool, slab);
  }
  void *p = pool->bump;
  pool->bump += block;
  return p;
}

static void pool_put(MoonPool *pool, void *p, size_t size) {
  PoolBlock *b = (PoolBlock *)p;
  size_t c = class_of(size);
  b->next = pool->free[c];
  pool->free[c] = b;
}

static void *moon_alloc(void *ud, void *ptr, size_t osize, size_t nsize) {
  MoonPool *pool = (MoonPool *)ud;
  if (ptr == NULL) osize = 0;   /* then osize only tells the kind of object */
  if (nsize == 0) {
    if (ptr == NULL) return NULL;
    if (osize <= POOL_MAX) pool_put(pool, ptr, osize);
    else free(ptr);
    return NULL;
  }
  int shrinking = ptr != NULL && nsize <= osize;
  if (shrinking && osize <= POOL_MAX) return ptr;
  if (!shrinking && pool->spare == NULL && (pool->spare = (PoolSlab *)malloc(POOL_SLAB_SIZE)) == NULL)
    return NULL;
  if (osize > POOL_MAX && nsize > POOL_MAX) return realloc(ptr, nsize);
  void *p = nsize <= POOL_MAX ? pool_get(pool, nsize, shrinking) : malloc(nsize);
  if (p == NULL || ptr == NULL) return p;
  memcpy(p, ptr, osize < nsize ? osize : nsize);
  if (osize <= POOL_MAX) pool_put(pool, ptr, osize);
  else free(ptr);
  return p;
}

static int panic(lua_State *L) {
  const char *msg = lua_tostring(L, -1);
  fprintf(stderr, "PANIC: unprotected error in call to Lua API (%s)\n", msg != NULL ? msg : "error object is not a string");
  return 0;
}

lua_State *moon_newstate(MoonPool **out) {
  MoonPool *pool = (MoonPool *)calloc(1, sizeof(MoonPool));
  if (pool == NULL) return NULL;
  PoolSlab *first = (PoolSlab *)malloc(POOL_SLAB_SIZE);
  pool->spare = (PoolSlab *)malloc(POOL_SLAB_SIZE);
  if (first != NULL) add_slab(pool, first);
  lua_State *L = first == NULL || pool->spare == NULL ? NULL : lua_newstate(moon_alloc, pool);
  if (L == NULL) {
    moon_freepool(pool);
    return NULL;
  }
  lua_atpanic(L, panic);
  *out = pool;
  return L;
}

void moon_freepool(MoonPool *pool) {
  while (pool->slabs != NULL) {
    PoolSlab *next = pool->slabs->next;
    free(pool->slabs);
    pool->slabs = next;
  }
  free(pool->spare);
  free(pool);
}
