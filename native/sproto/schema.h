/* A loaded schema: types with their fields and protocols, read from the binary the schema parser
 * writes. Everything of one schema lives in one chunk list and dies with sp_schema_free. */
#ifndef MOONLUA_SPROTO_SCHEMA_H
#define MOONLUA_SPROTO_SCHEMA_H

#include <stddef.h>
#include <stdint.h>

enum sp_kind { SP_INTEGER = 0, SP_BOOLEAN = 1, SP_STRING = 2, SP_DOUBLE = 3, SP_STRUCT = 4 };

struct sp_type;

struct sp_field {
  const char *name;
  size_t name_len;
  int tag;
  enum sp_kind kind;
  int decimal;           /* integer fields: the decimal digits, -1 for a plain integer */
  double scale;          /* 10^decimal */
  int binary;            /* string fields: the binary subtype */
  struct sp_type *type;  /* struct fields and struct arrays: the element type */
  int array;
  int key;               /* main-index arrays: the key field's tag in the element type, else -1 */
  int map;               /* map arrays: the element's first two fields are key and value */
};

struct sp_type {
  const char *name;
  size_t name_len;
  int n;                 /* field count, fields in ascending tag order */
  struct sp_field *fields;
};

struct sp_protocol {
  const char *name;
  size_t name_len;
  int tag;
  struct sp_type *request;
  struct sp_type *response;
  int confirm;           /* "response nil": the reply carries no body */
};

struct sp_chunk;

struct sp_schema {
  int type_n;
  struct sp_type *types;
  int protocol_n;
  struct sp_protocol *protocols; /* ascending tags */
  struct sp_chunk *chunks;
};

/* NULL when the binary is malformed in any way. */
struct sp_schema *sp_schema_load(const uint8_t *bin, size_t size);
void sp_schema_free(struct sp_schema *s);

struct sp_type *sp_schema_type(const struct sp_schema *s, const char *name, size_t len);
struct sp_protocol *sp_schema_protocol_by_tag(const struct sp_schema *s, int64_t tag);
struct sp_protocol *sp_schema_protocol_by_name(const struct sp_schema *s, const char *name, size_t len);
const struct sp_field *sp_type_field(const struct sp_type *t, int64_t tag);
void sp_schema_dump(const struct sp_schema *s);

#endif
