#include <stdio.h>

#include "schema.h"

static const char *const kind_words[] = {"integer", "boolean", "string", "double"};

static void dump_field(const struct sp_field *f) {
  printf("\t%s (%d) %s", f->name, f->tag, f->array ? "*" : "");
  if (f->kind == SP_STRUCT) printf("%s", f->type->name);
  else if (f->kind == SP_INTEGER && f->decimal >= 0) printf("decimal(%.0f)", f->scale);
  else if (f->kind == SP_STRING && f->binary) printf("binary");
  else printf("%s", kind_words[f->kind]);
  if (f->map) printf(" key[%d] value[%d]", f->type->fields[0].tag, f->type->fields[1].tag);
  else if (f->key >= 0) printf(" key[%d]", f->key);
  printf("\n");
}

void sp_schema_dump(const struct sp_schema *s) {
  printf("=== %d types ===\n", s->type_n);
  for (int i = 0; i < s->type_n; i++) {
    printf("%s\n", s->types[i].name);
    for (int j = 0; j < s->types[i].n; j++) dump_field(&s->types[i].fields[j]);
  }
  printf("=== %d protocol ===\n", s->protocol_n);
  for (int i = 0; i < s->protocol_n; i++) {
    const struct sp_protocol *p = &s->protocols[i];
    printf("\t%s (%d) request:%s", p->name, p->tag, p->request ? p->request->name : "(null)");
    if (p->response) printf(" response:%s", p->response->name);
    else if (p->confirm) printf(" response nil");
    printf("\n");
  }
  fflush(stdout);
}
