---@meta sproto.core
-- require "sproto.core": compact binary encoding of tables by a schema, built into the host's native
-- library. A schema and its types are handles (light userdata), valid until `deleteproto`; a schema put
-- into a slot with `saveproto` can be loaded by another script state of the process.

---A loaded schema.
---@alias sproto.Schema userdata

---A type of a schema.
---@alias sproto.Type userdata

---@class sproto.core
local sproto = {}

---Loads a schema from its binary form; nil when the bytes are not a schema.
---@param binary string
---@return sproto.Schema?
function sproto.newproto(binary) end

---Frees a schema (and empties the slots holding it).
---@param schema sproto.Schema
function sproto.deleteproto(schema) end

---Prints a schema's types and protocols to the standard output.
---@param schema sproto.Schema
function sproto.dumpproto(schema) end

---The type named `name`; nil when there is none.
---@param schema sproto.Schema
---@param name string
---@return sproto.Type?
function sproto.querytype(schema, name) end

---A protocol by tag (giving its name) or by name (giving its tag), with its request and response types;
---nothing when there is no such protocol.
---@param schema sproto.Schema
---@param tagOrName integer|string
---@return string|integer|nil nameOrTag
---@return sproto.Type? request
---@return sproto.Type? response
function sproto.protocol(schema, tagOrName) end

---Encodes a table as `type`.
---@param type sproto.Type
---@param value table
---@return string
function sproto.encode(type, value) end

---Decodes bytes of `type` into a new table, or into the table given last; also returns the bytes it used.
---@param type sproto.Type
---@param data string
---@param ... any a size when `data` is userdata, then the table to fill
---@return table? value
---@return integer? used
function sproto.decode(type, data, ...) end

---Compresses encoded bytes (runs of zeros).
---@param data string
---@param size integer? when `data` is userdata
---@return string
function sproto.pack(data, size) end

---Restores bytes compressed by `pack`.
---@param data string
---@param size integer? when `data` is userdata
---@return string
function sproto.unpack(data, size) end

---Puts a schema into a process-wide slot (0 to 15; 0 by default).
---@param schema sproto.Schema
---@param slot integer?
function sproto.saveproto(schema, slot) end

---The schema in a process-wide slot (0 by default); an error when the slot is empty.
---@param slot integer?
---@return sproto.Schema
function sproto.loadproto(slot) end

---A table of the default value of each field of `type`.
---@param type sproto.Type
---@return table
function sproto.default(type) end

return sproto
